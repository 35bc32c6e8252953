namespace PemiLumo.Server.Api.Models;

/// <summary>The payload of a successful login: account, tokens, membership record, other-device flag.</summary>
public sealed record UserInfo(User User, Token Token, Zelvo Zelvo, bool IsOtherDevice);

public sealed record User(string Sno, string Type);

public sealed record Token(string TokenType, string AccessToken, string RefreshToken);

/// <summary>The account's record at the integrated membership service.</summary>
public sealed record Zelvo(string Id, string Name, string Birthday, string Gender, string ZelvoSno, string LearnerData);

namespace PemiLumo.Server.Api;

/// <summary>The four-member object around every API answer.</summary>
public sealed record ResultEnvelope<T>(string ResultTime, string ResultCode, string ResultMsg, T? ResultData);

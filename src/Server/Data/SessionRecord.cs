namespace PemiLumo.Server.Data;

/// <summary>Why a session stopped being valid before it expired.</summary>
public static class RevokeReason
{
    public const string Logout = "logout";
    /// <summary>The same account signed in on another device.</summary>
    public const string OtherDevice = "other-device";
    /// <summary>The same device signed in again.</summary>
    public const string Replaced = "replaced";
    /// <summary>A spent refresh token was presented again: the token family is treated as stolen.</summary>
    public const string RefreshReuse = "refresh-reuse";
}

/// <summary>One login of one account on one device. Token values are never stored, only their SHA-256.</summary>
public sealed record SessionRecord(
    long Id,
    long AccountSno,
    string DeviceSn,
    DateTimeOffset AccessExpires,
    DateTimeOffset RefreshExpires,
    string? Revoked);

/// <summary>The token hashes and expiry times of a fresh or rotated session.</summary>
public sealed record SessionTokens(byte[] AccessHash, DateTimeOffset AccessExpires, byte[] RefreshHash, DateTimeOffset RefreshExpires);

using System.Text.RegularExpressions;

namespace Container.NetworkSystem;

/// <summary>Removes secret values (tokens, passwords) from JSON text before it is logged.</summary>
public static partial class SecretRedactor
{
    public const string Mask = "***";

    [GeneratedRegex("(\"(?:accessToken|refreshToken|pw|password|passwd|newPassword|token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex SecretMember();

    public static string Redact(string? json) =>
        string.IsNullOrEmpty(json) ? "" : SecretMember().Replace(json, m => m.Groups[1].Value + "\"" + Mask + "\"");
}

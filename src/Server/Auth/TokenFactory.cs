using System.Security.Cryptography;
using System.Text;

namespace PemiLumo.Server.Auth;

/// <summary>Random 256-bit bearer tokens; only their SHA-256 is ever stored.</summary>
public static class TokenFactory
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

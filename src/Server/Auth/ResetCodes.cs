using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>
/// One-time password reset codes: eight random digits sent to the account's e-mail, stored only as a hash, good for
/// one use within <see cref="ServerSettings.ResetCodeLifetime"/> and for <see cref="MaxTries"/> tries.
/// </summary>
public sealed class ResetCodes(IServerStore store, ServerSettings settings)
{
    public const int MaxTries = 5;

    /// <summary>A new code for the account; any earlier one stops working.</summary>
    public async Task<string> IssueAsync(long accountSno, CancellationToken ct)
    {
        var code = RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8", CultureInfo.InvariantCulture);
        await store.SaveResetCodeAsync(accountSno, HashOf(accountSno, code), settings.Clock.GetUtcNow() + settings.ResetCodeLifetime, ct);
        return code;
    }

    /// <summary>True once for the right live code; every wrong try counts against it.</summary>
    public Task<bool> TryUseAsync(long accountSno, string code, CancellationToken ct)
    {
        var typed = HashOf(accountSno, new string(code.Where(char.IsAsciiDigit).ToArray()));
        return store.SpendResetCodeAsync(accountSno, stored => CryptographicOperations.FixedTimeEquals(stored, typed),
            settings.Clock.GetUtcNow(), MaxTries, ct);
    }

    static byte[] HashOf(long accountSno, string code) =>
        SHA256.HashData(Encoding.UTF8.GetBytes(accountSno.ToString(CultureInfo.InvariantCulture) + ":" + code));
}

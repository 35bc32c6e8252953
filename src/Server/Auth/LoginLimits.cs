using System.Security.Cryptography;
using System.Text;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>
/// Limits on password checks, kept in the store so that every instance on one database counts together.
/// Attempts per client address in a fixed window; failures per account and address with a delay that doubles past the
/// free ones, so a stranger's guesses slow that stranger down and never lock the owner out from another address.
/// An attempt is counted before its password is checked, so parallel guesses cannot slip past the count.
/// </summary>
public sealed class LoginLimits(IServerStore store, ServerSettings settings)
{
    static readonly TimeSpan Forget = TimeSpan.FromDays(1);

    long _nextPurge;

    DateTimeOffset Now => settings.Clock.GetUtcNow();

    /// <summary>Counts one attempt from <paramref name="address"/>; the wait left when its window is used up.</summary>
    public Task<TimeSpan?> TryAddressAsync(string address, CancellationToken ct)
    {
        PurgeNowAndThen();
        var now = Now;
        return store.StepLimitAsync(Key("address", address), c => FixedWindow(c, now, settings.LoginAttemptsPerAddress, settings.AddressWindow), ct);
    }

    /// <summary>
    /// Reserves one password check of <paramref name="loginId"/> from <paramref name="address"/>, counted as a failure until
    /// <see cref="SucceededAsync"/> clears it; the wait left when the check must not run yet.
    /// </summary>
    public Task<TimeSpan?> TryCheckAsync(string loginId, string address, CancellationToken ct)
    {
        var now = Now;
        return store.StepLimitAsync(PairKey(loginId, address),
            c => Progressive(c, now, settings.LoginFailuresPerAccount, settings.AccountFailureWindow), ct);
    }

    /// <summary>Counts one mail sent for <paramref name="what"/>; the wait left when <paramref name="limit"/> were sent in the window.</summary>
    public Task<TimeSpan?> TryMailAsync(string what, int limit, TimeSpan window, CancellationToken ct)
    {
        var now = Now;
        return store.StepLimitAsync(Key("mail", what), c => FixedWindow(c, now, limit, window), ct);
    }

    public Task SucceededAsync(string loginId, string address, CancellationToken ct) => store.ClearLimitAsync(PairKey(loginId, address), ct);

    /// <summary>At most <paramref name="limit"/> attempts in each window of <paramref name="length"/>.</summary>
    public static LimitStep FixedWindow(LimitCount? c, DateTimeOffset now, int limit, TimeSpan length)
    {
        if (c is null || now - c.Since >= length || now < c.Since)
            return new LimitStep(new LimitCount(1, now, now), null);
        if (c.Count >= limit)
            return new LimitStep(null, c.Since + length - now);
        return new LimitStep(c with { Count = c.Count + 1, Last = now }, null);
    }

    /// <summary>
    /// <paramref name="free"/> attempts at once; each one after that waits 1 s, 2 s, 4 s … (at most <paramref name="longest"/>)
    /// after the one before it.
    /// </summary>
    public static LimitStep Progressive(LimitCount? c, DateTimeOffset now, int free, TimeSpan longest)
    {
        if (c is null || now < c.Last)
            return new LimitStep(new LimitCount(1, now, now), null);
        if (c.Count >= free)
        {
            var doublings = Math.Min(c.Count - free, 30);
            var delay = TimeSpan.FromSeconds(Math.Min(longest.TotalSeconds, Math.Pow(2, doublings)));
            if (now < c.Last + delay)
                return new LimitStep(null, c.Last + delay - now);
        }
        return new LimitStep(c with { Count = c.Count + 1, Last = now }, null);
    }

    static byte[] PairKey(string loginId, string address) => Key("check", loginId.ToLowerInvariant() + "\n" + address);

    /// <summary>Only a hash of the key is stored: people type passwords into the ID field, and those must not sit in the clear.</summary>
    static byte[] Key(string kind, string value) => SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + value));

    void PurgeNowAndThen()
    {
        var tick = Environment.TickCount64;
        var next = Interlocked.Read(ref _nextPurge);
        if (tick < next || Interlocked.CompareExchange(ref _nextPurge, tick + 10 * 60_000, next) != next)
            return;
        _ = Task.Run(() => store.PurgeLimitsAsync(Now - Forget, CancellationToken.None));
    }
}

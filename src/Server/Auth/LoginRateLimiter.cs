using System.Collections.Concurrent;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>
/// Fixed-window limits on logins: attempts per client address, failures per account ID.
/// Kept in memory per server instance; behind a load balancer each instance counts on its own.
/// </summary>
public sealed class LoginRateLimiter(ServerSettings settings)
{
    sealed class Window
    {
        public DateTimeOffset Start;
        public int Count;
    }

    readonly ConcurrentDictionary<string, Window> _addresses = new();
    readonly ConcurrentDictionary<string, Window> _accounts = new(StringComparer.OrdinalIgnoreCase);

    DateTimeOffset Now => settings.Clock.GetUtcNow();

    /// <summary>Counts one attempt from <paramref name="address"/>; the wait left when the limit is passed.</summary>
    public TimeSpan? TryAttempt(string address) =>
        Hit(_addresses, address, settings.LoginAttemptsPerAddress, settings.AddressWindow, count: true);

    /// <summary>The wait left when <paramref name="loginId"/> has used up its failures.</summary>
    public TimeSpan? AccountBlocked(string loginId) =>
        Hit(_accounts, loginId, settings.LoginFailuresPerAccount, settings.AccountFailureWindow, count: false);

    public void RecordFailure(string loginId) =>
        Hit(_accounts, loginId, int.MaxValue, settings.AccountFailureWindow, count: true);

    public void RecordSuccess(string loginId) => _accounts.TryRemove(loginId, out _);

    TimeSpan? Hit(ConcurrentDictionary<string, Window> table, string key, int limit, TimeSpan length, bool count)
    {
        var now = Now;
        if (table.Count > 100_000)
            Sweep(table, now, length);
        var window = table.GetOrAdd(key, _ => new Window { Start = now });
        lock (window)
        {
            if (now - window.Start >= length)
            {
                window.Start = now;
                window.Count = 0;
            }
            if (window.Count >= limit)
                return window.Start + length - now;
            if (count)
                window.Count++;
            return null;
        }
    }

    static void Sweep(ConcurrentDictionary<string, Window> table, DateTimeOffset now, TimeSpan length)
    {
        foreach (var (key, window) in table)
            if (now - window.Start >= length)
                table.TryRemove(key, out _);
    }
}

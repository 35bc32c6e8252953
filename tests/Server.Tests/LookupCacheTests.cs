/*
 * Checks that a caching store in front of a SQLite store stops giving old answers once its data
 * changes elsewhere. xUnit makes a new instance for each test, so each one gets its own database
 * folder, account and session before it runs. The tests write changes straight to the inner store,
 * past the cache, and then play the change feed by hand through TestFeed. Its Observer is filled
 * when a cache subscribes, so the cache has to be built before a test signals anything. HeldStore
 * adds a pause inside a session lookup, which makes a race between reading and changing
 * repeatable.
 */
using System.Reflection;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;

namespace PemiLumo.Server.Tests;

/// <summary>
/// The lookup cache in front of a store that another instance also writes to: the other instance's change is made in
/// the store behind the cache's back, and the feed tells (or fails to tell) the cache about it.
/// </summary>
public sealed class LookupCacheTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each test instance its own database, so tests can run side by side and
    /// leftovers of an earlier run are not picked up.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "pemilumo-lookup-cache", Guid.NewGuid().ToString("N"));
    readonly SqliteServerStore _store;
    readonly TestFeed _feed = new();
    /// <summary>
    /// The store is searched by the hash of the access token, so the token itself is dropped here.
    /// </summary>
    readonly byte[] _access = TokenFactory.HashOf(TokenFactory.NewToken());
    long _session;

    public LookupCacheTests() => _store = new SqliteServerStore(_folder);

    public async Task InitializeAsync()
    {
        await _store.InitializeAsync(default);
        // The number 0 is just passed in; the session below uses the Sno of the account the store
        // returns. The password hash can be dummy bytes because no test here logs in.
        var account = await _store.CreateAccountAsync(new Account(0, "cache", "캐시", "cache@mail.kr", "", "", AccountType.Parent, true, true,
            new PasswordHash([1], [2], 1, PasswordScheme.Pbkdf2)), default);
        var now = DateTimeOffset.UtcNow;
        _session = await _store.CreateSessionAsync(account!.Sno, "AA", new SessionTokens(_access, now.AddHours(1),
            TokenFactory.HashOf(TokenFactory.NewToken()), now.AddDays(1)), default);
    }

    public Task DisposeAsync()
    {
        // A database file still in use must not fail a test that has already passed, so the folder
        // is then left behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    public static TheoryData<string, bool> Feeds => new()
    {
        // what the feed does after the other instance's logout, and whether the cache may still answer the old record
        { "nothing (the change was not sent)", true },
        { "passes the change on", false },
        { "is down", false },
        { "cannot catch up in time", false },
        { "says changes were missed", false },
        { "passes on a change of another session", true },
    };

    [Theory, MemberData(nameof(Feeds))]
    public async Task A_session_is_answered_from_memory_only_while_the_feed_vouches_for_it(string feed, bool stale)
    {
        await using var cache = new CachingServerStore(_store, TimeSpan.FromMinutes(1), _feed);
        // This first lookup puts the live record in memory. Without it the second lookup would
        // have to read the store, and the stale rows could not come out as expected.
        Assert.Null((await cache.FindSessionByAccessAsync(_access, default))!.Revoked);

        await _store.RevokeSessionAsync(_session, RevokeReason.Logout, default);
        // The row "nothing (the change was not sent)" matches no case on purpose: the feed stays
        // live and silent.
        switch (feed)
        {
            case "passes the change on": _feed.Observer!.Changed(StoreChangeKind.Session, _session); break;
            case "is down": _feed.IsLive = false; break;
            case "cannot catch up in time": _feed.CatchesUp = false; break;
            case "says changes were missed": _feed.Observer!.Missed(); break;
            // The next number stands for some other session, so a notice about it must leave the
            // kept record in place.
            case "passes on a change of another session": _feed.Observer!.Changed(StoreChangeKind.Session, _session + 1); break;
        }

        var seen = await cache.FindSessionByAccessAsync(_access, default);
        // A stale answer is the record from before the logout, whose Revoked is still null; a
        // fresh one carries Logout.
        Assert.Equal(stale ? null : RevokeReason.Logout, seen!.Revoked);
    }

    [Fact]
    public async Task A_lookup_that_read_the_store_before_a_change_does_not_keep_its_answer()
    {
        // Two signals fix the order: read completes when the lookup has its answer from the store,
        // and gate lets the lookup go on.
        var gate = new TaskCompletionSource();
        var read = new TaskCompletionSource();
        await using var cache = new CachingServerStore(HeldStore.Around(_store, read, gate.Task), TimeSpan.FromMinutes(1), _feed);

        // The lookup reads the live session, and is held before it can keep it; meanwhile the other instance logs out.
        var lookup = cache.FindSessionByAccessAsync(_access, default);
        // Revoking before this point could let the lookup see the logout, and the race would not
        // be tested.
        await read.Task;
        await _store.RevokeSessionAsync(_session, RevokeReason.Logout, default);
        _feed.Observer!.Changed(StoreChangeKind.Session, _session);
        gate.SetResult();
        // The held lookup may still return the live record it read; what it must not do is keep
        // that record for the next caller.
        Assert.Null((await lookup)!.Revoked);

        // This lookup may go through HeldStore again, but it does not wait, since the gate is
        // already open.
        Assert.Equal(RevokeReason.Logout, (await cache.FindSessionByAccessAsync(_access, default))!.Revoked);
    }

    [Fact]
    public async Task Readings_are_answered_from_memory_until_the_feed_passes_their_change_on()
    {
        await using var cache = new CachingServerStore(_store, TimeSpan.FromMinutes(1), _feed);
        var account = (await _store.FindAccountAsync("cache", default))!.Sno;
        Assert.Empty(await cache.ListReadingsAsync(account, default));

        await _store.SaveReadingAsync(account, "PELU001", "LISTENING", DateTimeOffset.UtcNow, default);
        // The store now holds one reading, so an empty answer shows that empty lists are kept in
        // memory too.
        Assert.Empty(await cache.ListReadingsAsync(account, default));
        _feed.Observer!.Changed(StoreChangeKind.Readings, account);
        Assert.Single(await cache.ListReadingsAsync(account, default));
    }

    sealed class TestFeed : IStoreChangeFeed
    {
        public bool IsLive { get; set; } = true;
        public bool CatchesUp { get; set; } = true;
        public IStoreChangeObserver? Observer { get; private set; }
        public void Subscribe(IStoreChangeObserver observer) => Observer = observer;
        /// <summary>
        /// The since argument is ignored. The answer is true when both flags are set, so clearing
        /// either one makes the feed unable to vouch for the cache.
        /// </summary>
        public ValueTask<bool> CatchUpAsync(long since) => new(IsLive && CatchesUp);
    }

    /// <summary>The store, except that a session lookup, once it has read its answer, says so and waits for a gate.</summary>
    public class HeldStore : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the object through a parameterless constructor, so these fields
        /// can be filled only afterwards, in Around.
        /// </summary>
        IServerStore _inner = null!;
        TaskCompletionSource _read = null!;
        Task _gate = null!;

        public static IServerStore Around(IServerStore inner, TaskCompletionSource read, Task gate)
        {
            var proxy = Create<IServerStore, HeldStore>();
            // The generated type derives from HeldStore and implements IServerStore, so one object
            // serves as both.
            var held = (HeldStore)(object)proxy;
            (held._inner, held._read, held._gate) = (inner, read, gate);
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            method!.Name == nameof(IServerStore.FindSessionByAccessAsync) ? ReadThenWaitAsync((byte[])args![0]!) : method.Invoke(_inner, args);

        async Task<SessionRecord?> ReadThenWaitAsync(byte[] accessHash)
        {
            var session = await _inner.FindSessionByAccessAsync(accessHash, default);
            // More than one lookup can pass here, and SetResult would throw the second time.
            _read.TrySetResult();
            await _gate;
            return session;
        }
    }
}

namespace PemiLumo.Server.Data;

/// <summary>What a change in a shared store makes stale in an instance's lookup cache.</summary>
public enum StoreChangeKind
{
    /// <summary>A session was revoked, renewed or deleted; the id is the session's.</summary>
    Session,

    /// <summary>An account's read-book list changed; the id is the account's serial.</summary>
    Readings,
}

/// <summary>The lookup cache's side of a <see cref="IStoreChangeFeed"/>.</summary>
public interface IStoreChangeObserver
{
    void Changed(StoreChangeKind kind, long id);

    /// <summary>Changes may have gone by unseen: nothing held in memory can be trusted any more.</summary>
    void Missed();
}

/// <summary>
/// The changes every instance on a shared store makes, as one instance sees them, so that its lookup cache can answer
/// from memory and still hold a logout made on another instance at once.
/// </summary>
public interface IStoreChangeFeed
{
    /// <summary>False while the feed cannot tell what changed (not connected yet, or the link was lost).</summary>
    bool IsLive { get; }

    /// <summary>The one observer of the changes.</summary>
    void Subscribe(IStoreChangeObserver observer);

    /// <summary>
    /// True once every change committed anywhere before <paramref name="since"/> (a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp) has reached the observer; false when that cannot be known soon (the feed is down or slow), and the
    /// caller reads the store instead.
    /// </summary>
    ValueTask<bool> CatchUpAsync(long since);
}

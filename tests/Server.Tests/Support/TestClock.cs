namespace PemiLumo.Server.Tests.Support;

/// <summary>A clock the test moves by hand, so token expiry and rate windows need no sleeping.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;

    public void Set(DateTimeOffset at) => _now = at;
}

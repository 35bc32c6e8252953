namespace PemiLumo.Server.Data;

/// <summary>What a login limit remembers for one key: how many attempts it counted and when the last one came.</summary>
public sealed record LimitCount(int Count, DateTimeOffset Since, DateTimeOffset Last);

/// <summary>A limit's verdict on one more attempt: the count to store (null leaves the stored one) and the wait when refused.</summary>
public readonly record struct LimitStep(LimitCount? Next, TimeSpan? Wait);

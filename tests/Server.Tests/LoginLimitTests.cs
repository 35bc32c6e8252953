/*
 * Checks the limits on password logins: failures per account and address, attempts per address,
 * the worker queue, and the rate for the whole instance. Each limit has a fixture that tightens it
 * in MakeSettings and, where needed, widens the others so they don't answer first. Tests move the
 * fixture's clock by hand instead of waiting, and those sharing a fixture start by advancing it an
 * hour, past the windows earlier tests may have filled. Refusals show as status 429, while a wrong
 * password that was really checked shows as code 1000.
 */
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class TightLimitsFixture : ServerFixture
{
    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        settings.LoginFailuresPerAccount = 3;
        settings.AccountFailureWindow = TimeSpan.FromMinutes(5);
        settings.LoginAttemptsPerAddress = 40;
        settings.AddressWindow = TimeSpan.FromMinutes(1);
        // Room for the 30 parallel guesses below, so that their refusals come from the account
        // limit and not from a full queue.
        settings.PasswordQueue = 64;
        // The tests all connect from one machine; the forwarded address is what lets From act as
        // different callers.
        settings.TrustForwardedHeaders = true;
        return settings;
    }
}

public sealed class LoginLimitTests(TightLimitsFixture fx) : IClassFixture<TightLimitsFixture>
{
    ApiClient From(string address)
    {
        var client = fx.NewClient();
        client.ForwardedFor = address;
        return client;
    }

    [Fact]
    public async Task A_strangers_failures_slow_the_stranger_down_and_never_the_owner()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var (id, pw) = await fx.NewParentAsync();
        var stranger = From("203.0.113.7");
        for (var i = 0; i < 3; i++)
            Assert.Equal("1000", (await stranger.LoginAsync(id, "wrong")).Code);

        // The right password is refused as well, because the third failure already started the
        // wait. Otherwise a guesser could tell a hit from a miss during the wait.
        var slowed = await stranger.LoginAsync(id, pw);
        Assert.Equal((429, "9999"), (slowed.Status, slowed.Code));
        Assert.Equal(TimeSpan.FromSeconds(1), slowed.Headers.RetryAfter?.Delta);
        Assert.Contains("초 후에 다시", slowed.Msg);
        // The same account opens at once from another address, so failures are held against the
        // pair of account and address, not the account alone.
        Assert.Equal("0", (await From("198.51.100.2").LoginAsync(id, pw)).Code);

        // Each further try from the stranger's address waits twice as long as the one before.
        fx.Clock.Advance(TimeSpan.FromSeconds(1));
        // One second is enough although a try was refused in between: refused tries don't lengthen
        // the wait. This checked failure is the fourth and sets the wait to 2 seconds; the fifth
        // sets it to 4.
        Assert.Equal("1000", (await stranger.LoginAsync(id, "wrong")).Code);
        Assert.Equal(TimeSpan.FromSeconds(2), (await stranger.LoginAsync(id, pw)).Headers.RetryAfter?.Delta);
        fx.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("1000", (await stranger.LoginAsync(id, "wrong")).Code);
        Assert.Equal(TimeSpan.FromSeconds(4), (await stranger.LoginAsync(id, pw)).Headers.RetryAfter?.Delta);
        fx.Clock.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal("0", (await stranger.LoginAsync(id, pw)).Code);
        // A success starts the count again.
        Assert.Equal("1000", (await stranger.LoginAsync(id, "wrong")).Code);
        // Had the success not cleared the count, the failure just before would have been the sixth
        // and this login would get 429.
        Assert.Equal("0", (await stranger.LoginAsync(id, pw)).Code);
    }

    [Fact]
    public async Task Parallel_guesses_are_counted_before_any_is_checked()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var (id, _) = await fx.NewParentAsync();
        var guesser = From("203.0.113.99");

        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => guesser.LoginAsync(id, "guess" + i)));

        // Exactly the three allowed failures get as far as a password check. If failures were
        // counted only after the slow hashing, many of the 30 would pass the limit together.
        // Thirty is also below the 40 attempts allowed per address.
        Assert.Equal(3, answers.Count(a => a.Code == "1000"));
        Assert.All(answers.Where(a => a.Code != "1000"), a => Assert.Equal(429, a.Status));
    }

    [Fact]
    public async Task Too_many_attempts_from_one_address_are_refused_until_the_window_passes()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var client = From("192.0.2.10");
        // Each id is used once, so no account comes near its three failures and only the address
        // count reaches 40.
        for (var i = 0; i < 40; i++)
            await client.LoginAsync("someone" + i, "wrong");

        var refused = await client.LoginAsync("pemilumo", "pemi1234!");
        Assert.Equal((429, "9999"), (refused.Status, refused.Code));
        Assert.Equal("0", (await From("192.0.2.11").LoginAsync("pemilumo", "pemi1234!")).Code);

        fx.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("0", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
    }

    [Fact]
    public async Task Passwords_and_tokens_never_reach_the_log()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, "wrong-pw-value");
        await client.LoginAsync(id, pw);
        var firstRefresh = client.RefreshToken!;
        var firstAccess = client.AccessToken!;
        await client.RefreshAsync();
        await client.PostAsync("/api/user/record/reading/list");
        // The first refresh token was already exchanged above, so this sends a spent one and
        // covers what the server logs for it.
        await client.PostAsync("/api/auth/refresh", $$"""{"refreshToken":"{{firstRefresh}}"}""");
        // The JSON breaks off inside the password, where a logged parser error might quote the
        // input.
        await client.PostAsync("/api/auth/login", "{\"id\":\"x\",\"pw\":\"broken-json-secret");

        // Without this, an empty log would pass the search below and prove nothing.
        Assert.NotEmpty(fx.Log.Lines);
        foreach (var secret in new[] { pw, "wrong-pw-value", "broken-json-secret", firstRefresh, firstAccess, client.AccessToken!, client.RefreshToken! })
            Assert.DoesNotContain(fx.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }
}

/// <summary>One password worker with one waiting place and slow hashing, so parallel logins overflow it.</summary>
public sealed class OneWorkerFixture : ServerFixture
{
    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        settings.PasswordWorkers = 1;
        settings.PasswordQueue = 1;
        // Makes each hash slow enough for the parallel logins to pile up behind the single worker.
        settings.Pbkdf2Iterations = 300_000;
        // The flood comes from one address, so this limit is raised well above its 25 logins to
        // keep it out of the result.
        settings.LoginAttemptsPerAddress = 1000;
        return settings;
    }
}

public sealed class LoginFloodTests(OneWorkerFixture fx) : IClassFixture<OneWorkerFixture>
{
    [Fact]
    public async Task Logins_past_the_workers_and_their_queue_are_answered_at_once_and_other_requests_go_on()
    {
        var reader = fx.NewClient();
        Assert.Equal("0", (await reader.LoginAsync("pemilumo", "pemi1234!")).Code);

        // ToList starts the logins now. Left lazy, they would only begin in WhenAll, after the
        // reading list had been answered, and the test would show nothing about other requests
        // under load.
        var flood = Enumerable.Range(0, 24).Select(i => fx.NewClient().LoginAsync("nobody" + i, "wrong")).ToList();
        var list = await reader.PostAsync("/api/user/record/reading/list");
        var answers = await Task.WhenAll(flood);

        Assert.Equal("0", list.Code);
        var busy = answers.Where(a => a.Status == 429).ToList();
        Assert.NotEmpty(busy);
        // The message tells a full queue apart from the other reasons for a 429.
        Assert.All(busy, a => Assert.Contains("로그인하는 사람이 많아요", a.Msg));
        Assert.All(answers.Where(a => a.Status != 429), a => Assert.Equal("1000", a.Code));
        // How many get through depends on timing, so only the bounds are fixed: at least one login
        // was checked and at least one was turned away.
        Assert.InRange(answers.Length - busy.Count, 1, 24 - 1);
    }
}

/// <summary>Three password checks a second for the whole instance.</summary>
public sealed class SlowRateFixture : ServerFixture
{
    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        settings.LoginsPerSecond = 3;
        return settings;
    }
}

public sealed class LoginRateTests(SlowRateFixture fx) : IClassFixture<SlowRateFixture>
{
    [Fact]
    public async Task Logins_past_the_instance_rate_wait_for_the_next_second()
    {
        // Moves past any second in which logins were already counted, so the test begins with all
        // three checks available.
        fx.Clock.Advance(TimeSpan.FromSeconds(10));
        var client = fx.NewClient();
        // Different ids keep the account limit out of it. These three use up the second, so the
        // fourth login is refused even with the right password and passes once the clock moves on
        // by a second.
        for (var i = 0; i < 3; i++)
            Assert.Equal("1000", (await client.LoginAsync("nobody" + i, "wrong")).Code);

        Assert.Equal(429, (await client.LoginAsync("pemilumo", "pemi1234!")).Status);
        fx.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("0", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
    }
}

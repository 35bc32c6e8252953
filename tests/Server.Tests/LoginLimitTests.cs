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
        settings.LoginAttemptsPerAddress = 10;
        settings.AddressWindow = TimeSpan.FromMinutes(1);
        return settings;
    }
}

public sealed class LoginLimitTests(TightLimitsFixture fx) : IClassFixture<TightLimitsFixture>
{
    [Fact]
    public async Task Too_many_failures_lock_the_account_for_its_window_only()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var (id, pw) = await fx.NewParentAsync();
        var (otherId, otherPw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        for (var i = 0; i < 3; i++)
            Assert.Equal("1000", (await client.LoginAsync(id, "wrong")).Code);

        var locked = await client.LoginAsync(id, pw);
        Assert.Equal((429, "9999"), (locked.Status, locked.Code));
        Assert.Contains("분 후에 다시", locked.Msg);
        Assert.True(locked.Headers.RetryAfter is not null);
        Assert.Equal("0", (await client.LoginAsync(otherId, otherPw)).Code);

        fx.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("0", (await client.LoginAsync(id, pw)).Code);
    }

    [Fact]
    public async Task Too_many_attempts_from_one_address_are_refused_until_the_window_passes()
    {
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var client = fx.NewClient();
        for (var i = 0; i < 10; i++)
            await client.LoginAsync("someone" + i, "wrong");

        var refused = await client.LoginAsync("pemilumo", "pemi1234!");
        Assert.Equal((429, "9999"), (refused.Status, refused.Code));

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
        await client.PostAsync("/api/auth/refresh", $$"""{"refreshToken":"{{firstRefresh}}"}""");
        await client.PostAsync("/api/auth/login", "{\"id\":\"x\",\"pw\":\"broken-json-secret");

        Assert.NotEmpty(fx.Log.Lines);
        foreach (var secret in new[] { pw, "wrong-pw-value", "broken-json-secret", firstRefresh, firstAccess, client.AccessToken!, client.RefreshToken! })
            Assert.DoesNotContain(fx.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }
}

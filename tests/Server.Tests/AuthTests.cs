/*
 * Tests the life of a session over HTTP: login, expiry, refresh, reuse of an old token, a second
 * device and logout. A client keeps the tokens of its last login or refresh, and posting to
 * ReadList serves as the probe: code 0 means the access token is accepted, 9001 that it is not.
 * Time passes only by advancing the fixture's clock, which the tests of the class share, so a test
 * logs in afresh before it moves the time. Tests that change sessions use an account of their own.
 */
using PemiLumo.Server.Auth;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class AuthTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    const string ReadList = "/api/user/record/reading/list";

    [Fact]
    public async Task Demo_account_logs_in_with_the_user_info_the_app_reads()
    {
        var client = fx.NewClient();
        var answer = await client.LoginAsync("pemilumo", "pemi1234!");

        Assert.Equal((200, "0"), (answer.Status, answer.Code));
        Assert.Equal("PARENT", answer.Str("user", "type"));
        Assert.False(string.IsNullOrEmpty(answer.Str("user", "sno")));
        Assert.Equal("pemilumo", answer.Str("zelvo", "id"));
        Assert.Equal("페미루모 보호자", answer.Str("zelvo", "name"));
        Assert.False(answer.Data.GetProperty("isOtherDevice").GetBoolean());
        // 256-bit tokens, base64url without padding: 43 characters, and access and refresh differ.
        Assert.Equal(43, client.AccessToken!.Length);
        Assert.NotEqual(client.AccessToken, client.RefreshToken);
        Assert.Equal("0", (await client.PostAsync(ReadList)).Code);
    }

    public static TheoryData<string, bool, bool, int, string> AccountKinds => new()
    {
        // type, integrated, contract → HTTP status, code
        { "PARENT", true, true, 200, "0" },
        { "CHILD", true, true, 403, "1600" },
        { "PARENT", true, false, 403, "1100" },
        { "PARENT", false, true, 403, "1006" },
    };

    [Theory, MemberData(nameof(AccountKinds))]
    public async Task Login_answers_the_code_of_the_account_kind(string type, bool integrated, bool contract, int status, string code)
    {
        // The database is shared by the class, so a random id of 11 characters keeps the rows from
        // clashing.
        var id = "k" + Guid.NewGuid().ToString("N")[..10];
        await fx.CreateAccountAsync(new NewAccountRequest(id, "secret123", "이름", id + "@x.kr", type, integrated, contract));

        var answer = await fx.NewClient().LoginAsync(id, "secret123");

        Assert.Equal((status, code), (answer.Status, answer.Code));
        // Code 1006 is a refusal that still carries data: the member's name and ID are filled in
        // while the access token is an empty string, not left out.
        if (code == "1006")
        {
            // The app opens the integration page with the member's name and ID, but gets no session.
            Assert.Equal(id, answer.Str("zelvo", "id"));
            Assert.Equal("이름", answer.Str("zelvo", "name"));
            Assert.Equal("", answer.Str("token", "accessToken"));
        }
    }

    [Theory]
    [InlineData("pemilumo", "wrong-password")]
    [InlineData("nobody-here", "pemi1234!")]
    [InlineData("PEMILUMO", "PEMI1234!")]
    public async Task Wrong_id_or_password_is_1000(string id, string pw)
    {
        // An unknown ID and a wrong password get the same answer, so it does not tell which IDs
        // exist. The third row differs from the demo account only in letter case.
        var answer = await fx.NewClient().LoginAsync(id, pw);
        Assert.Equal((401, "1000"), (answer.Status, answer.Code));
    }

    [Fact]
    public async Task Expired_access_token_answers_9001_then_refresh_lets_the_request_through()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);
        var firstAccess = client.AccessToken;

        // Three minutes is past the life of the access token but within that of the refresh token,
        // so the request fails while the refresh after it works.
        fx.Clock.Advance(TimeSpan.FromMinutes(3));
        var expired = await client.PostAsync(ReadList);
        Assert.Equal((401, "9001"), (expired.Status, expired.Code));

        var refreshed = await client.RefreshAsync();
        Assert.Equal("0", refreshed.Code);
        // The client took over the new tokens from the answer; a different access token shows that
        // the old one was not simply extended.
        Assert.NotEqual(firstAccess, client.AccessToken);
        Assert.Equal("0", (await client.PostAsync(ReadList)).Code);

        // A second expiry works the same way with the rotated refresh token.
        fx.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal("9001", (await client.PostAsync(ReadList)).Code);
        Assert.Equal("0", (await client.RefreshAsync()).Code);
        Assert.Equal("0", (await client.PostAsync(ReadList)).Code);
    }

    [Fact]
    public async Task A_reused_refresh_token_is_refused_and_ends_the_session()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);
        // Copied before the refresh, because RefreshAsync replaces the client's token with the new
        // one.
        var stolen = client.RefreshToken;
        Assert.Equal("0", (await client.RefreshAsync()).Code);

        // Sent by hand, since RefreshAsync would use the client's current token and not the spent
        // one.
        var replay = await client.PostAsync("/api/auth/refresh", $$"""{"refreshToken":"{{stolen}}"}""");

        Assert.Equal((401, "9001"), (replay.Status, replay.Code));
        // Neither the thief nor the holder of the live tokens keeps the session.
        Assert.Equal("9001", (await client.PostAsync(ReadList)).Code);
        Assert.Equal("9001", (await client.RefreshAsync()).Code);
    }

    [Fact]
    public async Task Refresh_token_expires_after_its_lifetime()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);
        // Here the refresh token itself has run out, so there is no way on but a new login.
        fx.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal("9001", (await client.RefreshAsync()).Code);
    }

    [Fact]
    public async Task Login_on_another_device_flags_it_and_logs_the_first_device_out()
    {
        var (id, pw) = await fx.NewParentAsync();
        // The argument is the device's identity; two different values make the server see two
        // devices of one account.
        var tablet = fx.NewClient("11:11:11:11:11:11");
        var phone = fx.NewClient("22:22:22:22:22:22");

        Assert.False((await tablet.LoginAsync(id, pw)).Data.GetProperty("isOtherDevice").GetBoolean());
        var second = await phone.LoginAsync(id, pw);
        Assert.Equal("0", second.Code);
        Assert.True(second.Data.GetProperty("isOtherDevice").GetBoolean());

        // The first device's access token is no longer valid; its refresh says another device took over.
        Assert.Equal("9001", (await tablet.PostAsync(ReadList)).Code);
        var refresh = await tablet.RefreshAsync();
        // The refresh gives 409 with 1200 instead of 9001, so the app can tell a takeover from a
        // session that merely expired.
        Assert.Equal((409, "1200"), (refresh.Status, refresh.Code));
        Assert.Equal("0", (await phone.PostAsync(ReadList)).Code);

        // Signing in again on the same device is not "another device".
        var again = await phone.LoginAsync(id, pw);
        Assert.False(again.Data.GetProperty("isOtherDevice").GetBoolean());
    }

    [Fact]
    public async Task Logout_ends_the_session()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);

        Assert.Equal("0", (await client.PostAsync("/api/auth/logout")).Code);

        Assert.Equal("9001", (await client.PostAsync(ReadList)).Code);
        Assert.Equal("9001", (await client.RefreshAsync()).Code);
        // A second logout is refused like any other request of an ended session; it is not quietly
        // accepted.
        Assert.Equal("9001", (await client.PostAsync("/api/auth/logout")).Code);
    }
}

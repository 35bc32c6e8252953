/*
 * Checks that state changed through one server instance is seen by the other: tokens, reading
 * records, antiforgery forms and failed-login counts. InitializeAsync starts servers A and B on
 * one store, and the tests act on one and assert on the other through clients that share tokens.
 * On PostgreSQL each instance caches lookups for a minute, so several tests first warm B's cache
 * and then change something on A. Answer code "0" is success and "9001" is what an ended token
 * gets. CutChangeFeedsAsync and WaitForLogAsync serve the test that breaks the change feed.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Npgsql;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>
/// Two server instances on one store, as behind a load balancer: PostgreSQL (with each instance's lookup cache and
/// change feed) when the test run has a cluster, otherwise two instances on one SQLite folder without a cache.
/// </summary>
public sealed partial class TwoInstanceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so every test gets its own folder,
    /// store and pair of servers.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-two-instances", Guid.NewGuid().ToString("N"));
    string? _database;
    EmbeddedServer _a = null!;
    EmbeddedServer _b = null!;
    CapturedLog LogB { get; } = new();

    /// <summary>
    /// The database must be created before Settings is called, because the local function reads
    /// _database to choose the data folder, the connection string and the cache time.
    /// </summary>
    public async Task InitializeAsync()
    {
        var content = Path.Combine(_root, "content");
        ContentFixtureBuilder.Write(content);
        if (TestDatabase.Cluster is not null)
            _database = await TestDatabase.CreateAsync();
        ServerSettings Settings(string name) => new()
        {
            // Each instance its own data folder on PostgreSQL (nothing is shared through it); one folder on SQLite.
            DataFolder = Path.Combine(_root, _database is null ? "data" : "data-" + name),
            ContentFolder = content,
            Database = _database ?? "",
            // One SQLite folder shared by two processes has no change feed: no cache there.
            LookupCacheTime = _database is null ? TimeSpan.Zero : TimeSpan.FromMinutes(1),
            PasswordScheme = Auth.PasswordScheme.Pbkdf2Name,
            Pbkdf2Iterations = 1000,
            LoginFailuresPerAccount = 3,
        };
        _a = await EmbeddedServer.StartAsync(Settings("a"), l => l.SetMinimumLevel(LogLevel.Error));
        // B's log is captured because the feed test waits for its messages. The filter lets the
        // change feed log at Information while everything else stays at Error.
        _b = await EmbeddedServer.StartAsync(Settings("b"), l =>
        {
            l.SetMinimumLevel(LogLevel.Error);
            l.AddFilter(typeof(PostgresChangeFeed).FullName, LogLevel.Information);
            l.AddProvider(LogB);
        });
    }

    /// <summary>
    /// The servers stop first, since they use the database and the folder that are removed next.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _a.DisposeAsync();
        await _b.DisposeAsync();
        if (_database is not null)
            await TestDatabase.DropAsync(_database);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

#pragma warning disable CA2000 // a test's client lives as long as the test
    /// <summary>
    /// Copies the tokens as they are at this moment; a later login or refresh on one client does
    /// not reach the other. Both use the same device number by default, so A and B see one device
    /// moving between instances.
    /// </summary>
    static ApiClient Client(EmbeddedServer server, ApiClient? tokensOf = null, string deviceSn = "AA:BB:CC:00:00:01") =>
        new(new HttpClient { BaseAddress = new Uri(server.BaseUrl) }, deviceSn)
        {
            AccessToken = tokensOf?.AccessToken ?? "", RefreshToken = tokensOf?.RefreshToken,
        };
#pragma warning restore CA2000

    [Fact]
    public async Task A_login_on_one_instance_refreshes_reads_and_logs_out_on_the_other()
    {
        var onA = Client(_a);
        Assert.Equal("0", (await onA.LoginAsync("pemilumo", "pemi1234!")).Code);
        var onB = Client(_b, onA);

        Assert.Equal("0", (await onB.PostAsync("/api/user/record/reading/PELU001/LISTENING")).Code);
        Assert.Equal("0", (await onB.RefreshAsync()).Code);
        // The refresh on B issued a new access token, and A's client still carries the one from
        // before it.
        onA.AccessToken = onB.AccessToken;
        var list = await onA.PostAsync("/api/user/record/reading/list");
        Assert.Equal("PELU001", list.Data.GetProperty("bookList")[0].GetProperty("bookSno").GetString());

        // Both clients now hold the same token, so a logout sent to A must also end it for B.
        Assert.Equal("0", (await onA.PostAsync("/api/auth/logout")).Code);
        Assert.Equal("9001", (await onB.PostAsync("/api/user/record/reading/list")).Code);
    }

    const string List = "/api/user/record/reading/list";

    /// <summary>
    /// These names select the case in the test's switch. "password reset" has no case of its own
    /// and runs through default, as would any name added here without one.
    /// </summary>
    public static TheoryData<string> Endings => new() { "logout", "refresh", "login on another device", "password reset" };

    [Theory, MemberData(nameof(Endings))]
    public async Task An_access_token_ended_on_one_instance_is_refused_at_once_by_the_other_that_holds_it_in_memory(string ending)
    {
        var onA = Client(_a);
        Assert.Equal("0", (await onA.LoginAsync("pemilumo", "pemi1234!")).Code);
        // Kept aside because the refresh case renews the tokens of onA, while the final check
        // needs the token from before the ending.
        var token = onA.AccessToken!;
        var onB = Client(_b, onA);
        // Twice: the first answer fills B's cache, the second comes from it.
        Assert.Equal("0", (await onB.PostAsync(List)).Code);
        Assert.Equal("0", (await onB.PostAsync(List)).Code);

        switch (ending)
        {
            case "logout":
                Assert.Equal("0", (await onA.PostAsync("/api/auth/logout")).Code);
                break;
            case "refresh":
                Assert.Equal("0", (await onA.RefreshAsync()).Code);
                break;
            case "login on another device":
                // The same account signs in with another device number, which must end the first
                // device's token.
                Assert.Equal("0", (await Client(_a, deviceSn: "AA:BB:CC:00:00:99").LoginAsync("pemilumo", "pemi1234!")).Code);
                break;
            default:
                await ResetPasswordOnAAsync("newpass99");
                break;
        }

        // There is no wait or retry before this call, and B's cache time is a minute on
        // PostgreSQL, so an answer still served from the earlier lookups would fail here.
        Assert.Equal("9001", (await onB.PostAsync(List, token: token)).Code);
    }

    /// <summary>
    /// Resets the demo account's password through A's web form in two posts to one page: the first,
    /// with ID, name and email, leads to a mailed code, and the second confirms with that code and
    /// the new password. The cookie container carries the page's cookies between the requests.
    /// </summary>
    async Task ResetPasswordOnAAsync(string password)
    {
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(_a.BaseUrl) };
        var browser = new MembershipBrowser(http);
        const string page = "/openapi/membership/login/pwReset.html";
        var demo = _a.Settings.DemoAccount;
        await browser.SubmitAsync(page, new() { ["userid"] = demo.Id, ["name"] = demo.Name, ["email"] = demo.Email });
        // The mail is looked for in A's data folder because A handled the form; on PostgreSQL B
        // has a different folder.
        var mail = await MailFolder.WaitForAsync(Path.Combine(_a.Settings.DataFolder, Mail.Mailer.OutboxFolderName), demo.Email, "확인 코드");
        var code = CodeInMail().Match(mail.TextBody ?? "").Groups[1].Value;
        var (status, _) = await browser.SubmitAsync(page,
            new() { ["step"] = "confirm", ["userid"] = demo.Id, ["code"] = code, ["pw"] = password, ["pw2"] = password });
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task A_reading_saved_on_one_instance_is_in_the_list_the_other_answers_next()
    {
        var onA = Client(_a);
        await onA.LoginAsync("pemilumo", "pemi1234!");
        var onB = Client(_b, onA);
        // Read twice so that B has the empty list in its cache, where it has one, before A adds a
        // book. A stale answer would then fail Assert.Single below with no entries.
        Assert.Equal(0, (await onB.PostAsync(List)).Data.GetProperty("bookList").GetArrayLength());
        Assert.Equal(0, (await onB.PostAsync(List)).Data.GetProperty("bookList").GetArrayLength());

        Assert.Equal("0", (await onA.PostAsync("/api/user/record/reading/PELU002/TOGETHER")).Code);

        var books = (await onB.PostAsync(List)).Data.GetProperty("bookList");
        Assert.Equal("PELU002", Assert.Single(books.EnumerateArray()).GetProperty("bookSno").GetString());
    }

    [PostgresFact]
    public async Task With_its_change_feed_cut_an_instance_reads_the_database_until_the_feed_is_back()
    {
        var onA = Client(_a);
        await onA.LoginAsync("pemilumo", "pemi1234!");
        var onB = Client(_b, onA);
        Assert.Equal("0", (await onB.PostAsync(List)).Code);
        Assert.Equal("0", (await onB.PostAsync(List)).Code);

        // Cut after B has answered for this token twice, so B may hold it in memory when its feed
        // goes away.
        Assert.Equal(4, await CutChangeFeedsAsync()); // two connections on each instance
        Assert.Equal("0", (await onA.PostAsync("/api/auth/logout")).Code);
        // With the feed cut just before the logout, B must not rely on its remembered lookup; the
        // refusal has to come from the database.
        Assert.Equal("9001", (await onB.PostAsync(List)).Code);
        // The log lines are kept, so a message written before the wait begins is still found.
        // Waiting for both ensures the feed was seen to fail and then recover before the cache is
        // tested again.
        await WaitForLogAsync(LogB, "change feed lost");
        await WaitForLogAsync(LogB, "change feed back");

        // Back: the cache answers again and still holds a logout made on the other instance.
        Assert.Equal("0", (await onA.LoginAsync("pemilumo", "pemi1234!")).Code);
        // The login gave A a new token, while B's client still holds the one that was logged out.
        onB.AccessToken = onA.AccessToken;
        Assert.Equal("0", (await onB.PostAsync(List)).Code);
        Assert.Equal("0", (await onB.PostAsync(List)).Code);
        Assert.Equal("0", (await onA.PostAsync("/api/auth/logout")).Code);
        Assert.Equal("9001", (await onB.PostAsync(List)).Code);
    }

    /// <summary>Ends the change feeds' connections from the database's side, as a restart or a network cut would.</summary>
    async Task<int> CutChangeFeedsAsync()
    {
        // Connects to this test's own database, so current_database() keeps the cut away from the
        // feeds of other databases on the cluster. The application name picks out the feed
        // connections among the rest, and the count of ended sessions is returned for the caller
        // to check.
        await using var connection = new NpgsqlConnection(_database);
        await connection.OpenAsync();
        await using var cut = new NpgsqlCommand(
            "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND application_name = @name",
            connection);
        cut.Parameters.AddWithValue("name", PostgresChangeFeed.ApplicationName);
        return Convert.ToInt32(await cut.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Polls every 20 ms and fails the test after 20 seconds. It looks through all captured lines,
    /// so it cannot tell a repeated message from its first occurrence.
    /// </summary>
    static async Task WaitForLogAsync(CapturedLog log, string text)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, $"no log line with \"{text}\"");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task A_membership_form_opened_on_one_instance_is_accepted_by_the_other()
    {
        // One container serves both clients, as one browser would; the form's token is accepted
        // only together with its antiforgery cookie.
        var cookies = new CookieContainer();
        // Redirects are not followed, so the status asserted below is that of the post itself.
        HttpClient Browser(EmbeddedServer server) =>
            new(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(server.BaseUrl) };
        const string path = "/openapi/membership/signup/terms.html";
        using var browserA = Browser(_a);
        var page = await browserA.GetStringAsync(path);
        var token = TokenField().Match(page);
        Assert.True(token.Success);
        // The antiforgery cookie was set by instance A; the browser sends it to B too (cookies do not tell ports apart).
        foreach (Cookie cookie in cookies.GetCookies(new Uri(_a.BaseUrl)))
            cookies.Add(new Uri(_b.BaseUrl), new Cookie(cookie.Name, cookie.Value, cookie.Path));

        var id = "two" + Guid.NewGuid().ToString("N")[..8];
        using var browserB = Browser(_b);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [token.Groups[1].Value] = WebUtility.HtmlDecode(token.Groups[2].Value),
            ["agreeTerms"] = "Y", ["agreePrivacy"] = "Y", ["userid"] = id, ["pw"] = "bookworm42", ["pw2"] = "bookworm42",
            ["name"] = "두서버", ["email"] = id + "@mail.kr",
        });
        using var response = await browserB.PostAsync(path, form);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("가입을 축하해요", await response.Content.ReadAsStringAsync());
        // The account was made through B, so signing in on A shows that both use the same account
        // store.
        Assert.Equal("0", (await Client(_a).LoginAsync(id, "bookworm42")).Code);
    }

    [Fact]
    public async Task Failed_logins_count_on_every_instance()
    {
        // Three wrong passwords use up LoginFailuresPerAccount, which is 3, and each still gets
        // the ordinary "1000" answer. The fourth attempt goes to B with the right password, so its
        // 429 can only come from the failures counted on A.
        var onA = Client(_a);
        for (var i = 0; i < 3; i++)
            Assert.Equal("1000", (await onA.LoginAsync("pemilumo", "wrong")).Code);

        Assert.Equal(429, (await Client(_b).LoginAsync("pemilumo", "pemi1234!")).Status);
    }

    [GeneratedRegex("확인 코드: ([0-9]{8})")]
    private static partial Regex CodeInMail();

    /// <summary>
    /// Group 1 is the field's name and group 2 its value, still HTML-encoded, so callers decode it
    /// before posting. The pattern depends on this exact attribute order and quoting in the page.
    /// </summary>
    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]+)\">")]
    private static partial Regex TokenField();
}

using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>
/// Two server instances on one store, as behind a load balancer: PostgreSQL when the test run has a cluster, otherwise
/// two instances on one SQLite folder.
/// </summary>
public sealed partial class TwoInstanceTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-two-instances", Guid.NewGuid().ToString("N"));
    string? _database;
    EmbeddedServer _a = null!;
    EmbeddedServer _b = null!;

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
            LookupCacheTime = TimeSpan.Zero,
            PasswordScheme = Auth.PasswordScheme.Pbkdf2Name,
            Pbkdf2Iterations = 1000,
            LoginFailuresPerAccount = 3,
        };
        _a = await EmbeddedServer.StartAsync(Settings("a"), l => l.SetMinimumLevel(LogLevel.Error));
        _b = await EmbeddedServer.StartAsync(Settings("b"), l => l.SetMinimumLevel(LogLevel.Error));
    }

    public async Task DisposeAsync()
    {
        await _a.DisposeAsync();
        await _b.DisposeAsync();
        if (_database is not null)
            await TestDatabase.DropAsync(_database);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

#pragma warning disable CA2000 // a test's client lives as long as the test
    static ApiClient Client(EmbeddedServer server, ApiClient? tokensOf = null) =>
        new(new HttpClient { BaseAddress = new Uri(server.BaseUrl) })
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
        onA.AccessToken = onB.AccessToken;
        var list = await onA.PostAsync("/api/user/record/reading/list");
        Assert.Equal("PELU001", list.Data.GetProperty("bookList")[0].GetProperty("bookSno").GetString());

        Assert.Equal("0", (await onA.PostAsync("/api/auth/logout")).Code);
        Assert.Equal("9001", (await onB.PostAsync("/api/user/record/reading/list")).Code);
    }

    [Fact]
    public async Task A_membership_form_opened_on_one_instance_is_accepted_by_the_other()
    {
        var cookies = new CookieContainer();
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
        Assert.Equal("0", (await Client(_a).LoginAsync(id, "bookworm42")).Code);
    }

    [Fact]
    public async Task Failed_logins_count_on_every_instance()
    {
        var onA = Client(_a);
        for (var i = 0; i < 3; i++)
            Assert.Equal("1000", (await onA.LoginAsync("pemilumo", "wrong")).Code);

        Assert.Equal(429, (await Client(_b).LoginAsync("pemilumo", "pemi1234!")).Status);
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]+)\">")]
    private static partial Regex TokenField();
}

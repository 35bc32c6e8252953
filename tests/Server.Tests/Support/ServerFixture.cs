using Microsoft.Extensions.Logging;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Tests.Support;

/// <summary>A real server on 127.0.0.1 over a fresh data folder and the tiny content fixture, with a hand-moved clock.</summary>
public class ServerFixture : IAsyncLifetime
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.FromHours(9));

    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-server-tests", Guid.NewGuid().ToString("N"));

    public TestClock Clock { get; } = new(Start);
    public CapturedLog Log { get; } = new();
    public EmbeddedServer Server { get; private set; } = null!;
    public string ContentFolder => Path.Combine(_root, "content");
    public string DataFolder => Path.Combine(_root, "data");

    /// <summary>Settings for this fixture; override to change limits or lifetimes.</summary>
    protected virtual ServerSettings MakeSettings() => new()
    {
        DataFolder = DataFolder,
        ContentFolder = ContentFolder,
        // Quick hashing: the hashing tests check the real schemes.
        PasswordScheme = PasswordScheme.Pbkdf2Name,
        Pbkdf2Iterations = 1000,
        AccessTokenLifetime = TimeSpan.FromMinutes(2),
        RefreshTokenLifetime = TimeSpan.FromMinutes(30),
        TimeZone = "Asia/Seoul",
        Clock = Clock,
    };

    /// <summary>False for fixtures that look into the SQLite file itself; the others run on PostgreSQL too.</summary>
    protected virtual bool RunsOnPostgres => true;

    /// <summary>The PostgreSQL database of this fixture, or null on SQLite.</summary>
    public string? Database { get; private set; }

    /// <summary>Changes the written content folder before the server starts.</summary>
    protected virtual void PrepareContent() { }

    public string Root => _root;

    public async Task InitializeAsync()
    {
        ContentFixtureBuilder.Write(ContentFolder);
        PrepareContent();
        var settings = MakeSettings();
        if (RunsOnPostgres && TestDatabase.Cluster is not null && settings.Database.Length == 0)
            settings.Database = Database = await TestDatabase.CreateAsync();
        Server = await EmbeddedServer.StartAsync(settings, logging =>
        {
            logging.SetMinimumLevel(LogLevel.Trace);
            logging.AddProvider(Log);
        });
    }

    public virtual async Task DisposeAsync()
    {
        lock (_clients) foreach (var http in _clients) http.Dispose();
        await Server.DisposeAsync();
        if (Database is not null)
            await TestDatabase.DropAsync(Database);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    readonly List<HttpClient> _clients = [];

    /// <summary>A client of the server; the fixture disposes it with itself.</summary>
    public HttpClient NewHttp(bool cookies = false)
    {
        var http = new HttpClient(new HttpClientHandler { UseCookies = cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(Server.BaseUrl) };
        lock (_clients) _clients.Add(http);
        return http;
    }

#pragma warning disable CA2000 // the fixture disposes the clients it makes
    public ApiClient NewClient(string deviceSn = "AA:BB:CC:00:00:01") => new(NewHttp(), deviceSn);
#pragma warning restore CA2000

    /// <summary>Creates an account directly in the store (kinds the sign-up page does not make).</summary>
    public Task CreateAccountAsync(NewAccountRequest request) =>
        Server.Services.GetRequiredService<AccountService>().CreateAsync(request, CancellationToken.None);

    /// <summary>A fresh parent account with a unique ID.</summary>
    public async Task<(string Id, string Pw)> NewParentAsync()
    {
        var id = "p" + Guid.NewGuid().ToString("N")[..10];
        const string pw = "secret123";
        await CreateAccountAsync(new NewAccountRequest(id, pw, "보호자", id + "@example.com", "PARENT"));
        return (id, pw);
    }
}

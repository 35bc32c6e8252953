/*
 * Starts the server in this process from command-line arguments and talks to it through ApiClient
 * over a loopback port. A start follows a fixed order: Build, InitializeAsync, StartAsync, and
 * only then the address is read, because port 0 lets the system pick a port that is known once the
 * server listens. xUnit makes a new instance per test case, so each case has its own root folder,
 * filled before it and deleted after it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class StandaloneHostTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-standalone-tests", Guid.NewGuid().ToString("N"));

    public Task InitializeAsync()
    {
        ContentFixtureBuilder.Write(Path.Combine(_root, "content"));
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // A file still in use must not turn a passed test into a failed one, so the folder is then
        // left behind.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Command_line_options_choose_address_folders_and_settings()
    {
        var data = Path.Combine(_root, "data");
        await using var app = ServerHost.Build([
            "--urls", "http://127.0.0.1:0", "--data", data, "--content", Path.Combine(_root, "content"), "--demo",
            "--Server:DayNight=Day", "--Server:DemoAccount:Id=family", "--Server:DemoAccount:Password=bedtime77",
            "--Server:Pbkdf2Iterations=1000",
        ]);
        await ServerHost.InitializeAsync(app);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var client = new ApiClient(http);

        // The setting Day comes back in the app's spelling, DAY.
        Assert.Equal("DAY", (await client.SendAsync(HttpMethod.Post, "/api/app/init/AOS", authHeaders: false)).Str("dayNight"));
        // The demo account was renamed to family by the options, so the usual id is refused with
        // 1000 and the next login succeeds.
        Assert.Equal("1000", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
        Assert.Equal("0", (await client.LoginAsync("family", "bedtime77")).Code);
        // Two is the length of ContentFixtureBuilder.Books; adding a book there changes this
        // number.
        Assert.Equal(2, (await client.GetAsync("/api/contents/collection/AOS")).Data.GetProperty("bookList").GetArrayLength());
        await app.StopAsync();

        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "pemilumo.db")}");
        db.Open();
        using var pragma = db.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode";
        // WAL mode is stored in the database file, so a fresh connection reports what the server
        // set, even after it stopped.
        Assert.Equal("wal", pragma.ExecuteScalar());
        pragma.CommandText = "PRAGMA user_version";
        // SQLite returns integers as long; without the cast the boxed values would differ in type
        // and not be equal.
        Assert.Equal((long)PemiLumo.Server.Data.SqliteSchema.Version, pragma.ExecuteScalar());
    }

    [Theory]
    [InlineData("", "1000")]
    [InlineData("--demo", "0")]
    [InlineData("--Server:DemoAccount:Enabled=true", "0")]
    public async Task The_standalone_server_has_the_demo_account_only_when_asked(string option, string code)
    {
        // The option's length names the data folder: data-demo0 for none, data-demo6 for --demo.
        // An empty option adds no argument at all, rather than an empty string.
        await using var app = ServerHost.Build([
            "--urls", "http://127.0.0.1:0", "--data", Path.Combine(_root, "data-demo" + option.Length), "--content", Path.Combine(_root, "content"),
            .. option.Length > 0 ? new[] { option } : [],
        ]);
        await ServerHost.InitializeAsync(app);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();

        using (var http = new HttpClient { BaseAddress = new Uri(url) })
            Assert.Equal(code, (await new ApiClient(http).LoginAsync("pemilumo", "pemi1234!")).Code);
        await app.StopAsync();
    }

    [Fact]
    public async Task A_stored_hash_weaker_than_the_settings_is_replaced_at_the_next_login()
    {
        // One data folder serves all the starts below, so each finds the hash left by the one
        // before.
        var data = Path.Combine(_root, "data-upgrade");
        var store = new PemiLumo.Server.Data.SqliteServerStore(data);

        // Runs one full server life with the given settings: start, log in, stop. It then reads
        // the stored hash straight from the store and returns it as text, such as "pbkdf2-sha256
        // x1000". The login must succeed at each start, which shows that the older hash still
        // verifies under the new settings.
        async Task<string> StoredAfterLoginAsync(params string[] settings)
        {
            await using var app = ServerHost.Build(
                ["--urls", "http://127.0.0.1:0", "--data", data, "--content", Path.Combine(_root, "content"), "--demo", .. settings]);
            await ServerHost.InitializeAsync(app);
            await app.StartAsync();
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            using (var http = new HttpClient { BaseAddress = new Uri(url) })
                Assert.Equal("0", (await new ApiClient(http).LoginAsync("pemilumo", "pemi1234!")).Code);
            await app.StopAsync();
            var hash = (await store.FindAccountAsync("pemilumo", CancellationToken.None))!.Password;
            return $"{hash.Scheme} x{hash.Iterations}";
        }

        const string Argon2id = "--Server:PasswordScheme=argon2id";
        const string Pbkdf2 = "--Server:PasswordScheme=pbkdf2-sha256";
        // The order of these calls matters. The first stores 1000 iterations, the second raises
        // them to 2000, and the third asks for 1000 again but must leave the stronger hash in
        // place.
        Assert.Equal("pbkdf2-sha256 x1000", await StoredAfterLoginAsync(Pbkdf2, "--Server:Pbkdf2Iterations=1000"));
        Assert.Equal("pbkdf2-sha256 x2000", await StoredAfterLoginAsync(Pbkdf2, "--Server:Pbkdf2Iterations=2000"));
        Assert.Equal("pbkdf2-sha256 x2000", await StoredAfterLoginAsync(Pbkdf2, "--Server:Pbkdf2Iterations=1000"));
        // Changing the scheme also replaces the hash. Then memory follows the same rule as
        // iterations: 1024 rises to 2048, and a later setting of 1024 does not lower it.
        Assert.Equal("argon2id/m=1024 x1", await StoredAfterLoginAsync(Argon2id, "--Server:Argon2MemoryKiB=1024", "--Server:Argon2Passes=1"));
        Assert.Equal("argon2id/m=2048 x1", await StoredAfterLoginAsync(Argon2id, "--Server:Argon2MemoryKiB=2048", "--Server:Argon2Passes=1"));
        Assert.Equal("argon2id/m=2048 x1", await StoredAfterLoginAsync(Argon2id, "--Server:Argon2MemoryKiB=1024", "--Server:Argon2Passes=1"));
        // With no setting at all, hashes move to the default: Argon2id, 19 MiB, two passes.
        Assert.Equal("argon2id/m=19456 x2", await StoredAfterLoginAsync());
    }
}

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
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Command_line_options_choose_address_folders_and_settings()
    {
        var data = Path.Combine(_root, "data");
        await using var app = ServerHost.Build([
            "--urls", "http://127.0.0.1:0", "--data", data, "--content", Path.Combine(_root, "content"),
            "--Server:DayNight=Day", "--Server:DemoAccount:Id=family", "--Server:DemoAccount:Password=bedtime77",
            "--Server:Pbkdf2Iterations=1000",
        ]);
        await ServerHost.InitializeAsync(app);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        var client = new ApiClient(new HttpClient { BaseAddress = new Uri(url) });

        Assert.Equal("DAY", (await client.SendAsync(HttpMethod.Post, "/api/app/init/AOS", authHeaders: false)).Str("dayNight"));
        Assert.Equal("1000", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
        Assert.Equal("0", (await client.LoginAsync("family", "bedtime77")).Code);
        Assert.Equal(2, (await client.GetAsync("/api/contents/collection/AOS")).Data.GetProperty("bookList").GetArrayLength());
        await app.StopAsync();

        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "pemilumo.db")}");
        db.Open();
        using var pragma = db.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", pragma.ExecuteScalar());
        pragma.CommandText = "PRAGMA user_version";
        Assert.Equal(1L, pragma.ExecuteScalar());
    }

    [Fact]
    public async Task Raising_the_iteration_count_upgrades_a_stored_hash_at_the_next_login()
    {
        var data = Path.Combine(_root, "data-upgrade");
        string[] Args(int iterations) =>
            ["--urls", "http://127.0.0.1:0", "--data", data, "--content", Path.Combine(_root, "content"), $"--Server:Pbkdf2Iterations={iterations}"];

        async Task<string> LoginAsync(int iterations)
        {
            await using var app = ServerHost.Build(Args(iterations));
            await ServerHost.InitializeAsync(app);
            await app.StartAsync();
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            var code = (await new ApiClient(new HttpClient { BaseAddress = new Uri(url) }).LoginAsync("pemilumo", "pemi1234!")).Code;
            await app.StopAsync();
            return code;
        }

        Assert.Equal("0", await LoginAsync(1000));
        Assert.Equal("0", await LoginAsync(2000));
        var store = new PemiLumo.Server.Data.SqliteServerStore(data);
        Assert.Equal(2000, (await store.FindAccountAsync("pemilumo", CancellationToken.None))!.Password.Iterations);
        Assert.Equal("0", await LoginAsync(2000));
    }
}

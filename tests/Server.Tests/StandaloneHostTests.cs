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
        Assert.True(File.Exists(Path.Combine(data, "pemilumo.db")));
        await app.StopAsync();
    }
}

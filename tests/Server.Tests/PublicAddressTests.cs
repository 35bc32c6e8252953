/*
 * Checks that content addresses are built from the configured public origins and not from the
 * address the request came in on. The fixture sets one origin for API addresses and another for
 * files, so a mix-up of the two shows.
 */
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class PublicAddressFixture : ServerFixture
{
    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        // Ends in a slash while the files address does not; the expected addresses below have
        // single slashes either way.
        settings.PublicBaseUrl = "https://api.example.kr/";
        settings.FilesBaseUrl = "https://cdn.example.kr/pemilumo";
        return settings;
    }
}

public sealed class PublicAddressTests(PublicAddressFixture fx) : IClassFixture<PublicAddressFixture>
{
    [Fact]
    public async Task Configured_origins_replace_the_request_origin_in_content_addresses()
    {
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");

        var collection = await client.GetAsync("/api/contents/collection/AOS");
        Assert.Equal("https://cdn.example.kr/pemilumo/archives/PELU.zip", collection.Str("common", "url"));
        // Index 1 of the first book's resources is its LISTENING entry, whose address leads to the
        // API and not straight to a file.
        var listening = collection.Data.GetProperty("bookList")[0].GetProperty("resourceList")[1];
        Assert.Equal("https://api.example.kr/api/contents/resource/PELU001/LISTENING", listening.GetProperty("url").GetString());

        var resource = await client.GetAsync("/api/contents/resource/PELU001/LISTENING");
        Assert.Equal("https://cdn.example.kr/pemilumo/audio/PELU001_listening.mp3", resource.Str("url"));
    }
}

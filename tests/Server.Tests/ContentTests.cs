/*
 * Checks the content side of the server from catalog to bytes: the collection and resource
 * answers, the archives behind their addresses, and the HTTP behaviour of the file downloads. API
 * calls go through a signed-in client, while files are fetched with plain HTTP clients that carry
 * no token. The tests share one fixture and its content folder, so a file written by one test
 * stays there for the others. Expected values come from the fixture's books PELU001 and PELU002 or
 * straight from the files on disk.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class ContentTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Asserts the login itself, so a broken sign-in shows up here and not as a puzzling failure in
    /// a content check.
    /// </summary>
    async Task<ApiClient> SignedInAsync()
    {
        var client = fx.NewClient();
        Assert.Equal("0", (await client.LoginAsync("pemilumo", "pemi1234!")).Code);
        return client;
    }

    [Fact]
    public async Task Collection_lists_every_book_with_its_resources_and_the_common_archive()
    {
        var client = await SignedInAsync();
        var answer = await client.GetAsync("/api/contents/collection/AOS");

        Assert.Equal("0", answer.Code);
        Assert.Equal("3", answer.Str("common", "lastVersion"));
        Assert.Equal($"{fx.Server.BaseUrl}/contents/archives/PELU.zip", answer.Str("common", "url"));
        var books = answer.Data.GetProperty("bookList").EnumerateArray().ToList();
        Assert.Equal(["PELU001", "PELU002"], books.Select(b => b.GetProperty("bookSno").GetString()));
        Assert.Equal(["1", "2"], books.Select(b => b.GetProperty("bookNum").GetString()));
        Assert.Equal("해님 달님", books[0].GetProperty("bookTitle").GetString());
        var resources = books[0].GetProperty("resourceList").EnumerateArray()
            .ToDictionary(r => r.GetProperty("resourceType").GetString()!, r => r);
        Assert.Equal(["ASSET_BOOK", "LISTENING", "TOGETHER", "RECORDING"], resources.Keys);
        Assert.Equal("PEMI_01", resources["LISTENING"].GetProperty("themeCode").GetString());
        Assert.Equal($"{fx.Server.BaseUrl}/api/contents/resource/PELU001/TOGETHER", resources["TOGETHER"].GetProperty("url").GetString());
    }

    /// <summary>
    /// A value that doesn't apply comes back as an empty string, not as a missing field: in these
    /// rows only the archive has a version and only LISTENING has a theme.
    /// </summary>
    [Theory]
    [InlineData("ASSET_BOOK", "/contents/archives/PELU002.zip", "1", "")]
    [InlineData("LISTENING", "/contents/audio/PELU002_listening.mp3", "", "PEMI_01")]
    [InlineData("RECORDING", "/contents/audio/PELU002_recording.mp3", "", "")]
    public async Task Book_resource_gives_the_file_address(string kind, string path, string version, string theme)
    {
        var client = await SignedInAsync();
        var answer = await client.GetAsync($"/api/contents/resource/PELU002/{kind}");

        Assert.Equal("0", answer.Code);
        Assert.Equal(kind, answer.Str("resourceType"));
        Assert.Equal(fx.Server.BaseUrl + path, answer.Str("url"));
        Assert.Equal(version, answer.Str("lastVersion"));
        Assert.Equal(theme, answer.Str("themeCode"));
    }

    [Fact]
    public async Task Archives_unpack_into_the_app_folder_layout()
    {
        var client = await SignedInAsync();
        // A fresh folder name for each run, because ExtractToDirectory throws when a file it would
        // write already exists.
        var appRoot = Path.Combine(fx.DataFolder, "..", "app-" + Guid.NewGuid().ToString("N"));
        var collection = await client.GetAsync("/api/contents/collection/AOS");

        // The app's downloader: a plain GET, the common archive unpacked into Common, a book's into BookContents/<sno>.
        using var plain = new HttpClient();
        // GetByteArrayAsync throws on an error status, so an address that demanded a token would
        // stop the test here.
        var common = await plain.GetByteArrayAsync(collection.Str("common", "url"));
        using (var archive = new ZipArchive(new MemoryStream(common)))
            archive.ExtractToDirectory(Path.Combine(appRoot, "Common"));
        foreach (var sno in ContentFixtureBuilder.Books)
        {
            var resource = await client.GetAsync($"/api/contents/resource/{sno}/ASSET_BOOK");
            var zip = await plain.GetByteArrayAsync(resource.Str("url"));
            using var archive = new ZipArchive(new MemoryStream(zip));
            // Each book is unpacked into a folder named by its serial, so its entries must sit at
            // the top of the zip. PELU001.json has to land at BookContents/PELU001/PELU001.json.
            archive.ExtractToDirectory(Path.Combine(appRoot, "BookContents", sno));
        }

        // The sound files use the digits of the serial alone: PELU001 needs pemi001.mp3 and
        // lumo001.mp3 beside PELU001.png.
        foreach (var (sno, code) in new[] { ("PELU001", "001"), ("PELU002", "002") })
        {
            Assert.True(File.Exists(Path.Combine(appRoot, "Common", "PELU", sno, sno + ".png")));
            Assert.True(File.Exists(Path.Combine(appRoot, "Common", "PELU", sno, $"pemi{code}.mp3")));
            Assert.True(File.Exists(Path.Combine(appRoot, "Common", "PELU", sno, $"lumo{code}.mp3")));
            var book = JsonDocument.Parse(File.ReadAllText(Path.Combine(appRoot, "BookContents", sno, sno + ".json")));
            // Follows the first story card from the book's JSON to its picture, so the name in the
            // data and the file in the archive have to agree.
            var card = book.RootElement.GetProperty("pelubookData").GetProperty("storycardTextList")[0].GetProperty("cardName").GetString();
            Assert.True(File.Exists(Path.Combine(appRoot, "BookContents", sno, card + ".png")));
        }
        // The third letter of HOlIDAY is a lower-case l. The archive must spell it the same way,
        // since GetFiles throws for a missing folder on a case-sensitive file system.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(appRoot, "Common", "PELU", "HOlIDAY", "SEOLLAL"), "*.mp3", SearchOption.AllDirectories));
        // Nothing lands beside PELU in Common.
        Assert.Equal(["PELU"], Directory.GetFileSystemEntries(Path.Combine(appRoot, "Common")).Select(Path.GetFileName));
    }

    [Fact]
    public async Task Narration_range_request_answers_206_with_exactly_those_bytes()
    {
        var file = await File.ReadAllBytesAsync(Path.Combine(fx.ContentFolder, "audio", "PELU001_listening.mp3"));
        using var http = new HttpClient();
        var url = $"{fx.Server.BaseUrl}/contents/audio/PELU001_listening.mp3";
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Both ends of an HTTP range count, so 1000-4999 asks for 4,000 bytes. A C# slice leaves
        // its end out, which is why the expected bytes below are 1000..5000; the file must hold at
        // least 5,000 bytes.
        request.Headers.Range = new RangeHeaderValue(1000, 4999);

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal($"bytes 1000-4999/{file.Length}", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(file[1000..5000], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
    }

    [Fact]
    public async Task Etag_revalidation_answers_304_and_a_stale_if_range_gets_the_whole_file()
    {
        using var http = new HttpClient();
        var url = $"{fx.Server.BaseUrl}/contents/archives/PELU001.zip";
        using var first = await http.GetAsync(url);
        // The tag is taken from a first full answer, because the revalidation only means something
        // with the tag the server gave out itself.
        var etag = first.Headers.ETag!;
        var whole = await first.Content.ReadAsByteArrayAsync();

        using var again = new HttpRequestMessage(HttpMethod.Get, url);
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        using var stale = new HttpRequestMessage(HttpMethod.Get, url);
        stale.Headers.Range = new RangeHeaderValue(0, 9);
        // The inner quotes belong to the tag, and EntityTagHeaderValue refuses a text without
        // them. As this tag doesn't match, the range 0-9 must be ignored: answering 206 with ten
        // bytes would let a client join parts of two different files.
        stale.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"other\""));
        using var full = await http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        // Status 200 alone wouldn't show that the whole body came, so the bytes are compared with
        // the first download.
        Assert.Equal(whole, await full.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Files_the_catalog_does_not_name_are_not_served()
    {
        // The file really exists in a served folder, so its 404 can only come from the catalog not
        // naming it. The same goes for catalog.json, and archives is an existing directory.
        File.WriteAllText(Path.Combine(fx.ContentFolder, "audio", "secret.mp3"), "not listed");
        using var http = fx.NewHttp();
        foreach (var path in new[] { "/contents/catalog.json", "/contents/audio/secret.mp3", "/contents/archives" })
        {
            using var response = await http.GetAsync(path);
            var answer = await Answer.ReadAsync(response);
            Assert.Equal((404, "9999"), (answer.Status, answer.Code));
        }
    }
}

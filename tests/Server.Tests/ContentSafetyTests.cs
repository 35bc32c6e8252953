/*
 * Checks that the server offers only catalog books whose files stay inside the content folder, and
 * that it picks up a catalog rewritten while it runs. The hostile fixture plants links and broken
 * catalog entries in the content folder, and its tests then look at the collection, a single
 * resource, the log and direct downloads. The reload test uses a plain fixture instance of its
 * own, since it replaces the common archive and the catalog. It then polls the collection until
 * the new version shows.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>A content folder whose catalog names files outside it, through links and with bad serials.</summary>
public sealed class HostileContentFixture : ServerFixture
{
    /// <summary>
    /// Lays the traps: a real file one level above the content folder, a file link and a directory
    /// link leading out, and a file link that stays inside.
    /// </summary>
    protected override void PrepareContent()
    {
        File.WriteAllText(Path.Combine(Root, "outside.mp3"), "outside the content folder");
        File.CreateSymbolicLink(Path.Combine(ContentFolder, "audio", "link.mp3"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(ContentFolder, "system"), "/etc");
        File.CreateSymbolicLink(Path.Combine(ContentFolder, "audio", "inside-link.mp3"), Path.Combine(ContentFolder, "audio", "PELU002_listening.mp3"));

        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder, "catalog.json")))!;
        var books = catalog["books"]!.AsArray();
        // Copies the second book and changes one thing, so a variant can only be left out for that
        // change. The clone is needed because a JsonNode can have one parent at a time, and adding
        // the original again would throw.
        JsonNode Variant(string sno, string num, Action<JsonNode> change)
        {
            var book = books[1]!.DeepClone();
            book["bookSno"] = sno;
            book["bookNum"] = num;
            change(book);
            return book;
        }
        books.Add(Variant("PELU003", "3", b => b["resources"]![0]!["file"] = "../outside.mp3"));
        books.Add(Variant("PELU004", "4", b => b["resources"]![0]!["file"] = "audio/link.mp3"));
        books.Add(Variant("PELU005", "5", b => b["asset"]!["file"] = "/etc/passwd"));
        // This variant and the three after it keep their file names and spoil another field
        // instead: a serial with a path in it, a number with a leading zero, a version that isn't
        // a plain number, and a resource type the app's list lacks.
        books.Add(Variant("../PELU006", "6", _ => { }));
        books.Add(Variant("PELU007", "07", _ => { }));
        books.Add(Variant("PELU008", "8", b => b["asset"]!["version"] = "v2"));
        books.Add(Variant("PELU009", "9", b => b["resources"]![0]!["resourceType"] = "VIDEO"));
        // The counterpart to audio/link.mp3: this link ends inside the content folder, so the book
        // must stay listed. Refusing links altogether would fail the test.
        books.Add(Variant("PELU010", "10", b => b["resources"]![0]!["file"] = "audio/inside-link.mp3"));
        books.Add(Variant("PELU011", "11", b => b["resources"]![0]!["file"] = "system/passwd"));
        File.WriteAllText(Path.Combine(ContentFolder, "catalog.json"), catalog.ToJsonString());
    }
}

public sealed class ContentSafetyTests(HostileContentFixture fx) : IClassFixture<HostileContentFixture>
{
    [Fact]
    public async Task Books_naming_files_outside_the_content_folder_are_left_out()
    {
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");
        var answer = await client.GetAsync("/api/contents/collection/AOS");

        var listed = answer.Data.GetProperty("bookList").EnumerateArray().Select(b => b.GetProperty("bookSno").GetString());
        // Of the nine variants only PELU010 survives, after the two untouched books. One bad book
        // must not take the rest of the catalog with it.
        Assert.Equal(["PELU001", "PELU002", "PELU010"], listed);
        Assert.Equal("9999", (await client.GetAsync("/api/contents/resource/PELU004/LISTENING")).Code);
        Assert.Contains(fx.Log.Lines, l => l.Contains("catalog book left out") && l.Contains("PELU004"));
    }

    /// <summary>
    /// The double slash tries a rooted path: Path.Combine drops its first part when the second
    /// starts with a slash, so a careless join would give /etc/passwd. The system path goes through
    /// the directory link.
    /// </summary>
    [Theory]
    [InlineData("/contents/audio/link.mp3")]
    [InlineData("/contents/outside.mp3")]
    [InlineData("/contents//etc/passwd")]
    [InlineData("/contents/system/passwd")]
    public async Task Nothing_outside_the_folder_is_served(string path)
    {
        using var http = fx.NewHttp();
        using var response = await http.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();
        Assert.DoesNotContain("root:", body);
        Assert.DoesNotContain("outside the content folder", body);
        Assert.Equal("9999", JsonDocument.Parse(body).RootElement.GetProperty("resultCode").GetString());
    }
}

public sealed class CatalogReloadTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_rebuilt_catalog_is_picked_up_without_a_restart()
    {
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");
        Assert.Equal("3", (await client.GetAsync("/api/contents/collection/AOS")).Str("common", "lastVersion"));

        // The builder rewrites the common archive and then the catalog.
        var archive = Path.Combine(fx.ContentFolder, "archives", "PELU.zip");
        // ZipFile.Open in Create mode throws when the file already exists, so the old archive has
        // to go first.
        File.Delete(archive);
        // The entry stream closes before the archive, and closing the archive writes its
        // directory; until then the file isn't a readable zip.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        using (var entry = zip.CreateEntry("PELU/PELU001/PELU001.png").Open())
            entry.Write([1, 2, 3]);
        var catalogPath = Path.Combine(fx.ContentFolder, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(catalogPath))!;
        catalog["common"]!["version"] = "4";
        File.WriteAllText(catalogPath, catalog.ToJsonString());
        // A write time five seconds ahead differs from the earlier one even if the fixture wrote
        // the catalog a moment ago.
        File.SetLastWriteTimeUtc(catalogPath, DateTime.UtcNow.AddSeconds(5));

        Answer? answer = null;
        // Polls up to 50 times with 100 ms between, so about five seconds plus the requests. If
        // version 4 never shows, the loop ends and the assertion below fails with the last value
        // seen.
        for (var i = 0; i < 50 && answer?.Str("common", "lastVersion") != "4"; i++)
        {
            await Task.Delay(100);
            answer = await client.GetAsync("/api/contents/collection/AOS");
        }
        Assert.Equal("4", answer!.Str("common", "lastVersion"));

        using var http = new HttpClient();
        // Opening the download as a zip shows that the new version comes with the new archive's
        // bytes, not just a new number.
        using var served = new ZipArchive(new MemoryStream(await http.GetByteArrayAsync(answer.Str("common", "url"))));
        Assert.Equal(["PELU/PELU001/PELU001.png"], served.Entries.Select(e => e.FullName));
    }
}

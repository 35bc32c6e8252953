/*
 * Runs real downloads against the embedded server and compares the unpacked files with the
 * archives they came from. ArchiveFiles and FolderFiles give both sides the same form, one "path
 * length" text per file in ordinal order, so one comparison finds missing, extra and cut files.
 * Tests that change the server work on a ContentFolderCopy: they publish under a higher version,
 * wait with UntilServerVersion until the server has it, and then fetch through the app. For a
 * refused archive the old files and the old saved version must both remain, after which a good
 * edition must still get through.
 */
using System.IO.Compression;
using System.Text;
using Container.InfoSystem;
using Container.LoadingSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

/// <summary>Book and common archives fetched from the embedded server into the data folder, as a signed-in user meets them.</summary>
[Collection(EngineCollection.Name)]
public sealed class BookDownloadTests
{
    /// <summary>
    /// Folder entries are left out, since FolderFiles sees only files. With top "PELU" the entry
    /// "PELU/PELU003/a.png" becomes "PELU003/a.png"; the cut is by length alone, so each file entry
    /// must lie under that folder.
    /// </summary>
    static string[] ArchiveFiles(string zipPath, string? top = null)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.Where(e => !e.FullName.EndsWith('/'))
            .Select(e => (top == null ? e.FullName : e.FullName[(top.Length + 1)..]) + " " + e.Length).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Backslashes become slashes so that the paths match the archive's on any platform. Empty
    /// folders do not show up here.
    /// </summary>
    static string[] FolderFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/') + " " + new FileInfo(f).Length).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Looks only at the top level of the two content folders, for names with a leading dot and for
    /// .zip and .part files, and skips a folder that does not exist.
    /// </summary>
    static string[] Leftovers(string dataFolder) =>
        new[] { FileUtility.BOOKCONTENTS_FOLDERNAME, FileUtility.COMMON_FOLDERNAME }
            .Select(f => Path.Combine(dataFolder, f)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFileSystemEntries(d))
            .Select(Path.GetFileName).Where(n => n!.StartsWith('.') || n.EndsWith(".zip") || n.EndsWith(".part")).ToArray()!;

    [Fact]
    public void A_found_book_arrives_unpacked_with_every_lookup_answering_and_after_a_restart_nothing_is_fetched_again()
    {
        string source = ServerStartup.FindContentFolder();
        // Both app runs below use this folder, which is what makes the second one a restart; the
        // test deletes it itself at the end.
        string data = Directory.CreateTempSubdirectory("pemilumo-books-").FullName;
        try
        {
            using (var app = new ContentApp(dataFolder: data).SignIn().FetchCommon())
            {
                Assert.Equal(ArchiveFiles(Path.Combine(source, "archives", "PELU.zip"), "PELU"), FolderFiles(app.CommonFolder));
                Assert.Equal(ContentFolderCopy.CatalogVersion(source, "PELU").ToString(), PemiLumoSaveData.GetCommonAssetVersion(""));

                app.OpenBook("3");
                var books = ContentApp.Books;
                Assert.False(ContentApp.Downloads.b_IsUnZipError);
                Assert.Equal("PELU003", books.MyBookInfo!.bookSno);
                Assert.Equal(ArchiveFiles(Path.Combine(source, "archives", "PELU003.zip")), FolderFiles(app.BookFolder("PELU003")));
                Assert.Equal(ContentFolderCopy.CatalogVersion(source, "PELU003").ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
                Assert.Empty(Leftovers(data));
                app.App.Until(() => !LoadingManager.Instance!.IsShowLoading(), "the loading overlay gone");
                Assert.False(ContentApp.Downloads.b_IsDownloading);
                // The default is true, so this passes only if the download really stored false; a
                // missing entry would fail.
                Assert.False(PemiLumoSaveData.GetBool(PemiLumoSaveData.DOWNLOADING_FAIL, true));

                // The content file: cards in order, with pictures, and the turn markers of reading together.
                Assert.True(books.LoadMyBookJsonData());
                var file = BuiltContentFile(Path.Combine(source, "archives", "PELU003.zip"), "PELU003.json");
                // Expected values come straight from the archive's JSON, so a card lost or moved
                // while loading shows up.
                Assert.Equal(file["storycardTextList"]!.AsArray().Select(c => (string)c!["cardVoca"]!), books.mStorycardTextList.Select(c => c.cardVoca));
                Assert.Equal(file["storyTogetherTimeList"]!.AsArray().Select(t => (string)t!["time"]!), books.GetStoryTogetherTimeList().Select(t => t.time));
                // Two empty lists would also have been equal above.
                Assert.NotEmpty(books.mStorycardTextList);
                Assert.NotEmpty(books.GetStoryTogetherTimeList());
                using (var card = books.GetMyCardImage(books.mStorycardTextList[0], 200, 200))
                    Assert.True(card is { Width: > 0, Height: > 0 });
                using (var thumbnail = books.GetMyBookThumbnail(books.MyBookInfo, 300, 300))
                    Assert.True(thumbnail is { Width: > 0, Height: > 0 });

                // Title narration for night and day; the holiday narrations of one host only.
                Engine.Audio.AudioClip? pemi = null, lumo = null;
                app.Do(() =>
                {
                    // The clips arrive through callbacks in later frames, so both are awaited
                    // before their lengths are read.
                    books.GetBookNarrationClip(true, c => pemi = c);
                    books.GetBookNarrationClip(false, c => lumo = c);
                });
                app.App.Until(() => pemi != null && lumo != null, "title narrations");
                Assert.True(pemi!.Length > 0.5f && lumo!.Length > 0.5f);
                List<Engine.Audio.AudioClip> holiday = [];
                app.Do(() => holiday = books.GetHolliNarrationClip("CHUSEOK", isDay: true));
                // The list comes back before its clips are loaded and fills afterwards, so the
                // same list is polled.
                app.App.Until(() => holiday.Count == 2, "two holiday narrations");
                Assert.All(holiday, c => Assert.StartsWith("lumo_", c.Name));

                // Streaming addresses arrive with their own resource answers; theme codes come from the content list.
                Assert.Equal("", books.GetAudioStreamingURL(PemiLumoText.RESOURCE_LISTENING));
                // Cleared first so that the wait below ends on this request's answer and not on an
                // earlier one.
                books.b_IsResourceDownload = false;
                app.Do(() => books.GetBookResourse(PemiLumoText.RESOURCE_LISTENING));
                app.App.Until(() => books.b_IsResourceDownload, "listening address");
                string url = books.GetAudioStreamingURL(PemiLumoText.RESOURCE_LISTENING);
                Assert.EndsWith("/contents/audio/PELU003_listening.mp3", url);
                using (var narration = new Engine.Web.WebRequest(url))
                {
                    _ = narration.SendAsync();
                    app.App.Until(() => narration.IsDone, "the narration's bytes");
                    Assert.Equal(new FileInfo(Path.Combine(source, "audio", "PELU003_listening.mp3")).Length, narration.Data.Length);
                }
                Assert.Equal(books.MyBookInfo.resourceList.Single(r => r.resourceType == "TOGETHER").themeCode, books.GetMyThemecode("TOGETHER"));
                Assert.NotEqual("", books.GetMyThemecode("LISTENING"));
                // An unknown resource type gives empty text too.
                Assert.Equal("", books.GetMyThemecode("NOTHING"));
            }

            // Taken before the restart: an equal write time afterwards shows the file was not
            // written again, which equal content alone could not.
            var stamp = File.GetLastWriteTimeUtc(Path.Combine(data, "BookContents", "PELU003", "PELU003.json"));
            using (var again = new ContentApp(dataFolder: data).SignedInAgain())
            {
                var before = again.ContentSnapshot();
                again.FetchCommon().OpenBook("3");
                // Neither unpacking nor downloading may appear in the second run's log, although
                // it asks for the same common content and book.
                Assert.Equal(0, again.LogCount("Unzip "));
                Assert.Equal(0, again.LogCount("DownloadAsset"));
                Assert.Equal(before, again.ContentSnapshot());
                Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(data, "BookContents", "PELU003", "PELU003.json")));
                Assert.True(ContentApp.Books.LoadMyBookJsonData());
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>The "pelubookData" of a content file as the builder wrote it into the archive.</summary>
    static System.Text.Json.Nodes.JsonNode BuiltContentFile(string zipPath, string name)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        using var reader = new StreamReader(zip.GetEntry(name)!.Open());
        return System.Text.Json.Nodes.JsonNode.Parse(reader.ReadToEnd())!["pelubookData"]!;
    }

    /// <summary>A copy of an archive with one file changed and one added.</summary>
    static byte[] NewEdition(string zipPath, string changed, string added)
    {
        // The changed file gets a short marker text whatever its type, even a .png, since the test
        // looks only for the words "edition 2". If no entry has the name, nothing is replaced and
        // that later check fails.
        using var output = new MemoryStream();
        using (var source = ZipFile.OpenRead(zipPath))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                var copy = zip.CreateEntry(entry.FullName);
                if (entry.FullName.EndsWith('/')) continue;
                // Closed at the end of each round, because an archive being created allows only
                // one open entry at a time.
                using var to = copy.Open();
                if (entry.FullName == changed) to.Write(Encoding.UTF8.GetBytes("{\"pelubookNo\":\"edition 2\"}"));
                else
                {
                    using var from = entry.Open();
                    from.CopyTo(to);
                }
            }
            using var extra = zip.CreateEntry(added).Open();
            extra.Write("new"u8);
        }
        // Read only after the block has closed the archive, as closing writes the directory at the
        // end of a zip; leaveOpen keeps the stream usable until then.
        return output.ToArray();
    }

    /// <summary>
    /// One body covers both kinds of archive: "PELU" holds the common content under a top folder of
    /// that name, "PELU003" a single book without one.
    /// </summary>
    [Theory]
    [InlineData("PELU003")]
    [InlineData("PELU")]
    public void A_version_that_rose_on_the_server_is_fetched_again_and_replaces_the_old_content_whole(string archive)
    {
        using var content = new ContentFolderCopy();
        using var app = new ContentApp(content).SignIn().FetchCommon().OpenBook("3");
        bool common = archive == "PELU";
        string folder = common ? app.CommonFolder : app.BookFolder("PELU003");
        string changed = common ? "PELU/PELU003/PELU003.png" : "PELU003.json";
        string added = common ? "PELU/PELU003/extra.txt" : "extra.txt";
        // An old file the new edition no longer has must not survive the swap.
        File.WriteAllText(Path.Combine(folder, "stale.txt"), "old");

        int next = content.VersionOf(archive) + 1;
        content.PublishArchive(archive, NewEdition(content.ArchivePath(archive), changed, added), next);
        // The app finds a new edition by its version, so fetching before the server has the new
        // number could leave the old content in place.
        app.UntilServerVersion(archive, next);
        if (common) app.FetchCommon();
        else app.OpenBook("3");

        Assert.False(ContentApp.Downloads.b_IsUnZipError);
        // An exact match covers the swap in both directions: extra.txt has arrived and stale.txt
        // has gone.
        Assert.Equal(ArchiveFiles(content.ArchivePath(archive), common ? "PELU" : null), FolderFiles(folder));
        Assert.Contains("edition 2", File.ReadAllText(Path.Combine(folder, common ? "PELU003/PELU003.png" : "PELU003.json")));
        Assert.Equal(next.ToString(), common ? PemiLumoSaveData.GetCommonAssetVersion("") : PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        Assert.Empty(Leftovers(app.DataFolder));
    }

    /// <summary>A small archive of these entries (a unix mode sets the entry's file type, a name ending in / is a folder).</summary>
    static byte[] Zip(params (string name, int unixMode)[] entries)
    {
        // Files without a mode hold "{}". With a mode the content is a path, because a link entry
        // in a zip stores its target as its data.
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, mode) in entries)
            {
                var entry = zip.CreateEntry(name);
                // The upper 16 bits of the attributes hold the unix mode, so 0xA1FF, a symbolic
                // link, becomes 0xA1FF0000.
                if (mode != 0) entry.ExternalAttributes = mode << 16;
                if (name.EndsWith('/')) continue;
                using var s = entry.Open();
                s.Write(mode != 0 ? "/etc/passwd"u8 : "{}"u8);
            }
        }
        return output.ToArray();
    }

    /// <summary>What a bad book archive on the server is, built from the good one where it needs it.</summary>
    static void PublishBad(ContentFolderCopy content, string what, int version)
    {
        string good = content.ArchivePath("PELU003");
        switch (what)
        {
            case "zip-slip": content.PublishArchive("PELU003", Zip(("PELU003.json", 0), ("../../evil.txt", 0)), version); break;
            case "absolute path": content.PublishArchive("PELU003", Zip(("PELU003.json", 0), ("/tmp/pemilumo-evil.txt", 0)), version); break;
            case "link": content.PublishArchive("PELU003", Zip(("PELU003.json", 0), ("persimmon_tiger.png", 0xA1FF)), version); break;
            // A zip has its directory at the end, so the first 40,000 bytes alone lack it.
            case "truncated": content.PublishArchive("PELU003", File.ReadAllBytes(good)[..40_000], version); break;
            case "not a zip": content.PublishArchive("PELU003", Encoding.UTF8.GetBytes("<html>gateway error</html>"), version); break;
            // The one entry is a folder, so the archive opens but contains no file.
            case "empty": content.PublishArchive("PELU003", Zip(("cards/", 0)), version); break;
            case "oversized":
            case "too many entries":
                // The archive stays good and only its version rises; the refusal comes from a
                // limit lowered on the Downloader, which stays lowered until the test resets it.
                content.SetVersion("PELU003", version);
                if (what == "oversized") ContentApp.Downloads.n_maxUnpackedBytes = 100_000;
                else ContentApp.Downloads.n_maxEntryCount = 3;
                break;
            case "missing on the server":
                // Raises only the version here; the test deletes the file once the server has
                // taken the number in.
                content.SetVersion("PELU003", version);
                break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("zip-slip", "UNZIP")]
    [InlineData("absolute path", "UNZIP")]
    [InlineData("link", "UNZIP")]
    [InlineData("truncated", "UNZIP")]
    [InlineData("not a zip", "UNZIP")]
    [InlineData("empty", "UNZIP")]
    [InlineData("oversized", "UNZIP")]
    [InlineData("too many entries", "UNZIP")]
    [InlineData("missing on the server", "404")]
    public void A_bad_book_archive_is_refused_with_one_line_and_a_popup_and_the_previous_content_stays(string what, string code)
    {
        using var content = new ContentFolderCopy();
        using var app = new ContentApp(content).SignIn().FetchCommon().OpenBook("3");
        var before = app.ContentSnapshot();
        // "../../evil.txt" seen from the book's folder lands in the data folder, and from one
        // level higher up in that folder's parent, so both places are checked.
        string outside = Path.GetDirectoryName(app.DataFolder)!;

        int old = content.VersionOf("PELU003");
        PublishBad(content, what, old + 1);
        app.UntilServerVersion("PELU003", old + 1);
        // Gone after the server took in the new version, so the catalog still lists the book.
        if (what == "missing on the server") File.Delete(content.ArchivePath("PELU003"));
        // Marks the log's end, so that only lines of the second opening are counted below.
        int from = app.Driver.Log.Count;
        app.OpenBook("3");

        Assert.True(ContentApp.Downloads.b_IsUnZipError, what);
        Assert.Single(app.Driver.Log.Skip(from), l => l.StartsWith("Unzip Error : "));
        Assert.Equal(before, app.ContentSnapshot());
        // The saved version stays with the content that is really on disk, so the book still
        // counts as out of date.
        Assert.Equal(old.ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(outside, "evil.txt")));
        Assert.False(File.Exists("/tmp/pemilumo-evil.txt"));
        app.App.UntilPopup(PopupType.TITLE_CONFIRM);
        Assert.Contains("(" + code + ")", LoginApp.ShownPopup!.txt_msg!.Value);
        Assert.False(ContentApp.Downloads.b_IsDownloading);
        Assert.False(PemiLumoSaveData.GetBool(PemiLumoSaveData.DOWNLOADING_FAIL, true));

        // The app goes on: a good edition afterwards is fetched and not ignored.
        app.App.ClickPopupButton(1);
        // Undoes the lowered limits of "oversized" and "too many entries"; otherwise the good
        // edition would be refused as well.
        ContentApp.Downloads.n_maxUnpackedBytes = Downloader.DEFAULT_MAX_UNPACKED_BYTES;
        ContentApp.Downloads.n_maxEntryCount = Downloader.DEFAULT_MAX_ENTRY_COUNT;
        // Taken from the source folder because the copy's own archive may be overwritten or
        // deleted by now. The version is old + 2, since old + 1 was the bad edition.
        content.PublishArchive("PELU003", File.ReadAllBytes(Path.Combine(content.Source, "archives", "PELU003.zip")), old + 2);
        app.UntilServerVersion("PELU003", old + 2);
        app.OpenBook("3");
        Assert.False(ContentApp.Downloads.b_IsUnZipError);
        Assert.Equal((old + 2).ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        Assert.True(ContentApp.Books.LoadMyBookJsonData());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("zip-slip")]
    [InlineData("outside its folder")]
    [InlineData("no book folders")]
    public void A_bad_common_archive_is_refused_and_the_books_keep_their_thumbnails(string what)
    {
        using var content = new ContentFolderCopy();
        using var app = new ContentApp(content).SignIn().FetchCommon().OpenBook("3");
        var before = app.ContentSnapshot();
        int old = content.VersionOf("PELU");
        // The last two cases are readable archives of the wrong shape: one has a file beside the
        // PELU folder instead of in it, the other has nothing but a readme in PELU.
        byte[] bad = what switch
        {
            "truncated" => File.ReadAllBytes(content.ArchivePath("PELU"))[..60_000],
            "zip-slip" => Zip(("PELU/PELU003/PELU003.png", 0), ("PELU/../../evil.txt", 0)),
            "outside its folder" => Zip(("PELU/PELU003/PELU003.png", 0), ("PELU003/PELU003.png", 0)),
            _ => Zip(("PELU/readme.txt", 0)),
        };
        content.PublishArchive("PELU", bad, old + 1);
        app.UntilServerVersion("PELU", old + 1);
        int from = app.Driver.Log.Count;

        app.FetchCommon();

        Assert.True(ContentApp.Downloads.b_IsUnZipError, what);
        // Counted from the mark above, so the refusal must write exactly one error line.
        Assert.Single(app.Driver.Log.Skip(from), l => l.StartsWith("Unzip Error : "));
        Assert.Equal(before, app.ContentSnapshot());
        // "PELU/../../evil.txt" climbs out of its top folder; where it would land depends on the
        // folder it is unpacked from, so the data folder and the common folder are both checked.
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, FileUtility.COMMON_FOLDERNAME, "evil.txt")));
        // The old number stays saved along with the old files, as for a refused book.
        Assert.Equal(old.ToString(), PemiLumoSaveData.GetCommonAssetVersion(""));
        app.App.UntilPopup(PopupType.TITLE_CONFIRM);
        Assert.Contains("(UNZIP)", LoginApp.ShownPopup!.txt_msg!.Value);
        app.App.ClickPopupButton(1);
        // The previous common content still gives the book its thumbnail.
        Assert.NotNull(ContentApp.Books.GetMyBookThumbnail(64, 64));
        Assert.False(ContentApp.Downloads.b_IsDownloading);
    }
}

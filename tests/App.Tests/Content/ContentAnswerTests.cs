/*
 * Feeds the app wrong server answers and damaged files, then checks the log, the popups and what
 * is kept on disk. The version comparison needs only a bare engine; the other tests drive a whole
 * app through ContentApp, where signing in and fetching the common content must come before a book
 * is opened. The managers are reached through static instances, so they are looked up after the
 * app is built. Steps passed to Do run inside a frame, and their effects are checked afterwards.
 */
using Container.InfoSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

/// <summary>Odd answers of the server and damaged content files: each gets its log line or popup, and the app goes on.</summary>
[Collection(EngineCollection.Name)]
public sealed class ContentAnswerTests
{
    /// <summary>
    /// The pair 10 and 9 shows that versions compare as numbers, since as text "10" sorts before
    /// "9". 2147483648 is one above the largest int and counts as no number. An empty current
    /// version forces nothing, but an unreadable one such as "three" gives way to a valid server
    /// number.
    /// </summary>
    [Theory]
    [InlineData("4", "3", true)]
    [InlineData("4", "4", false)]
    [InlineData("3", "4", false)]
    [InlineData("10", "9", true)]
    [InlineData("4", "", false)]
    [InlineData("", "3", false)]
    [InlineData(null, null, false)]
    [InlineData("v4", "3", false)]
    [InlineData("2147483648", "1", false)]
    [InlineData("4", "three", true)]
    public void A_version_is_fetched_again_only_when_the_server_has_a_higher_number(string? server, string? current, bool fetch)
    {
        using var engine = new TempEngine();
        var downloader = new GameObject("managers").AddComponent<Downloader>();
        Assert.Equal(fetch, downloader.CheckAssetVersion(server, current));
        Assert.Contains("isNeedRedownloadAsset : " + (fetch ? "True" : "False"), engine.Log);
    }

    /// <summary>
    /// True keeps book 3 on disk with its stored version; false removes both, so the same bad
    /// answer meets an app that has nothing to fall back on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_version_that_is_not_a_number_forces_nothing_and_is_never_stored(bool present)
    {
        using var app = new ContentApp().SignIn().FetchCommon().OpenBook("3");
        var books = ContentApp.Books;
        string stored = PemiLumoSaveData.GetBookAssetVersion("PELU003", "");
        if (!present)
        {
            Directory.Delete(app.BookFolder("PELU003"), true);
            app.Do(() => PemiLumoSaveData.SaveBookAssetVersion("PELU003", ""));
        }
        var before = app.ContentSnapshot();
        // The real answer's address is reused so that only the version is wrong and the archive
        // can still be downloaded.
        var answer = books.BookAssetDataList.Last(r => r.resourceType == PemiLumoText.RESOURCE_ASSETBOOK);
        bool ready = false;
        // Joined before the answer is added so the callback cannot be missed, and left in the
        // finally block so it does not stay registered if the wait fails.
        var leave = BookInfoManager.JoinMainScreen(() => ready = true);
        try
        {
            // An archive answer as a faulty server could send it.
            app.Do(() => books.AddBookAssetResourceDataList(new ResourceData { resourceType = answer.resourceType, url = answer.url, lastVersion = "v9" }));
            app.App.Until(() => ready, "the book handed on");
        }
        finally
        {
            leave();
        }

        // Without a stored version there is nothing to compare; the missing content is fetched all the same.
        Assert.Equal(present, app.Driver.Log.Contains("Asset version is not a number : v9"));
        Assert.False(ContentApp.Downloads.b_IsUnZipError);
        // Even after a successful fetch the stored version stays empty, because "v9" must not be
        // saved.
        Assert.Equal(present ? stored : "", PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        if (present) Assert.Equal(before, app.ContentSnapshot());
        else Assert.True(books.LoadMyBookJsonData());
    }

    [Fact]
    public void A_number_that_no_book_has_keeps_the_current_book_and_sends_nothing()
    {
        using var app = new ContentApp().SignIn().FetchCommon();
        var books = ContentApp.Books;
        // Marks the end of the log so far, so that requests made during sign-in and the common
        // fetch do not count below.
        int from = app.Driver.Log.Count;

        app.Do(() => books.SetMyBookInfo("99"));
        // Book 3 exists, so "03" shows that numbers are matched as text; parsing it would select
        // that book.
        app.Do(() => books.SetMyBookInfo("03"));

        Assert.Null(books.MyBookInfo);
        Assert.Contains("SetMyBookInfo : no book 99 in the content list", app.Driver.Log);
        Assert.DoesNotContain(app.Driver.Log.Skip(from), l => l.Contains("/api/contents/resource/"));
        app.OpenBook("3");
        app.Do(() => books.SetMyBookInfo("42"));
        Assert.Equal("3", books.MyBookInfo!.bookNum);
    }

    /// <summary>
    /// The first case drops the archive from the app's own list, so there is no address to ask for.
    /// The second points the address at PELU999, so the refusal comes from the server and its
    /// message reaches the popup.
    /// </summary>
    [Theory]
    [InlineData("no archive resource", PopupType.TITLE_CONFIRM, "(ASSET_BOOK)")]
    [InlineData("unknown book on the server", PopupType.DUPLICATION_LOGIN, "없는 책이에요.")]
    public void A_book_whose_archive_cannot_be_had_calls_the_screen_back_as_failed_with_a_popup(string what, PopupType popup, string message)
    {
        using var app = new ContentApp().SignIn().FetchCommon();
        var book = ContentApp.Books.CommonInfo!.bookList.Single(b => b.bookNum == "3");
        var archive = book.resourceList.Single(r => r.resourceType == PemiLumoText.RESOURCE_ASSETBOOK);
        // The content list as a faulty server could have sent it.
        if (what == "no archive resource") book.resourceList.Remove(archive);
        else archive.url = archive.url.Replace("/PELU003/", "/PELU999/");

        // OpenBook returns only once the main screen was called back, so getting past this line
        // proves that a failed download does not leave the screen waiting.
        app.OpenBook("3");

        Assert.True(ContentApp.Downloads.b_IsUnZipError);
        // The folder may exist, but nothing may be left in it.
        Assert.False(Directory.Exists(app.BookFolder("PELU003")) && Directory.EnumerateFileSystemEntries(app.BookFolder("PELU003")).Any());
        app.App.UntilPopup(popup);
        Assert.Contains(message, LoginApp.ShownPopup!.txt_msg!.Value);
        Assert.False(ContentApp.Downloads.b_IsDownloading);
    }

    /// <summary>
    /// A null line means that no log text is checked: those texts are valid JSON and merely lack
    /// members.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "JsonData Read Error : ")]
    [InlineData("null", null)]
    [InlineData("{\"pelubookNo\":\"3\"}", null)]
    [InlineData("{\"pelubookData\":{\"storycardTextList\":[null,{\"cardVoca\":\"곶감\"}]}}", null)]
    public void A_content_file_that_is_not_JSON_or_lacks_members_gives_no_cards_and_no_turns(string text, string? line)
    {
        using var app = new ContentApp().SignIn().FetchCommon().OpenBook("3");
        var books = ContentApp.Books;
        // Overwritten after the book was opened, so the explicit load below is what reads the
        // damaged text.
        File.WriteAllText(Path.Combine(app.BookFolder("PELU003"), "PELU003.json"), text);

        books.LoadMyBookJsonData();

        if (line != null) Assert.Contains(app.Driver.Log, l => l.StartsWith(line));
        Assert.Empty(books.GetStoryTogetherTimeList());
        Assert.All(books.mStorycardTextList, c => Assert.NotNull(c));
        // Only the last case holds a real card, next to a null entry that must not be counted, so
        // one is the upper limit.
        Assert.True(books.mStorycardTextList.Count <= 1);
    }

    [Fact]
    public void A_thumbnail_that_does_not_decode_or_is_missing_gives_no_picture_and_its_line()
    {
        using var app = new ContentApp().SignIn().FetchCommon().OpenBook("3");
        var books = ContentApp.Books;
        string thumbnail = Path.Combine(app.CommonFolder, "PELU003", "PELU003.png");

        // Begins like a PNG but stops after seven bytes, so the file is found and the failure
        // comes from decoding.
        File.WriteAllBytes(thumbnail, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.Null(books.GetMyBookThumbnail(books.MyBookInfo, 300, 300));
        Assert.Contains(app.Driver.Log, l => l.StartsWith("[UploadImageFile Error] : "));

        File.Delete(thumbnail);
        Assert.Null(books.GetMyBookThumbnail(books.MyBookInfo, 300, 300));
        Assert.Contains("Can't find image", app.Driver.Log);
        Assert.Null(books.GetMyBookThumbnail(null, 300, 300));
        Assert.Contains("MyBook is null", app.Driver.Log);
    }
}

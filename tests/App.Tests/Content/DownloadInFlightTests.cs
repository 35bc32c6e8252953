/*
 * Drives the app against a file host that can stall, resume or cut a book archive's transfer, to
 * check what the user and the disk see in between. HeldApp brings the app to the stalled state in
 * its constructor: it opens book 3, publishes a newer edition, sets the hold and selects the book
 * again. Each test then ends the stall in its own way, by Release for a finished update or by Cut
 * for a failed one. Nothing moves unless the app is stepped, so waiting goes through Until on the
 * app's driver.
 */
using System.Globalization;
using Container.InfoSystem;
using Container.LoadingSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

/// <summary>A book archive caught in the middle of its transfer: what the overlay, the data folder and the back key show, and a connection that drops.</summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadInFlightTests
{
    sealed class HeldApp : IDisposable
    {
        public readonly ContentFolderCopy Content = new();
        public readonly SlowFileHost Files;
        public readonly ContentApp App;
        /// <summary>
        /// Length of the new archive in bytes; the hold point and the checks on the part file are
        /// fractions of it.
        /// </summary>
        public readonly long Size;
        public readonly int Old;
        /// <summary>
        /// Set by the callback given to JoinMainScreen, so it stays false when the download fails.
        /// </summary>
        public bool Ready;
        readonly Action leave;

        /// <summary>
        /// Returns only with the transfer stalled. The old edition must be opened before the new
        /// one is published, and the hold set before the book is selected, or the whole body could
        /// pass before there is anything to observe.
        /// </summary>
        public HeldApp()
        {
            Files = new SlowFileHost(Content.Root);
            App = new ContentApp(Content, configure: s => s.FilesBaseUrl = Files.Origin).SignIn().FetchCommon().OpenBook("3");
            // A new edition of some megabytes, stopped half way through its body.
            var edition = ContentFolderCopy.WithFillers(Content.ArchivePath("PELU003"), 64, 32 * 1024);
            Size = edition.Length;
            Old = Content.VersionOf("PELU003");
            Content.PublishArchive("PELU003", edition, Old + 1);
            App.UntilServerVersion("PELU003", Old + 1);
            Files.HoldAfter(Size / 2);
            leave = BookInfoManager.JoinMainScreen(() => Ready = true);
            App.Do(() =>
            {
                ContentApp.Books.ClearMyBookInfo();
                ContentApp.Books.SetMyBookInfo("3");
            });
            // Bytes counted by the host may still be on their way, so the part file must exist too
            // before a test looks at the disk.
            App.App.Until(() => Files.BytesSent >= Size / 2 && File.Exists(Part), "half of the archive sent");
        }

        public string Part => Path.Combine(App.BookFolder("PELU003") + ".zip.part");

        /// <summary>
        /// The app goes before the host it downloads from, and the content copy last because the
        /// host serves from its folder.
        /// </summary>
        public void Dispose()
        {
            leave();
            App.Dispose();
            Files.Dispose();
            Content.Dispose();
        }
    }

    [Fact]
    public void Half_way_the_overlay_shows_the_bytes_received_the_body_is_on_disk_and_the_back_key_waits()
    {
        using var held = new HeldApp();
        var app = held.App;
        var progress = app.Driver.Find<Text>("LoadingCanvas/panel/txt_progress");
        var before = app.ContentSnapshot();

        // What the transfer buffers on its way to the disk is one small block, never the archive.
        app.App.Until(() => new FileInfo(held.Part).Length >= held.Size / 2 - 128 * 1024, "half of the body written");
        app.Driver.Step(3);
        Assert.True(LoadingManager.Instance!.IsShowLoading());
        Assert.Equal(PemiLumoText.CONTENTS_DOWNLOAD_MESSAGE, app.Driver.Find<Text>("LoadingCanvas/panel/txt_message").Value);
        // Half the bytes of the total, on a scale that keeps the overlay up through the unpack.
        int shown = int.Parse(progress.Value.TrimEnd('%'), CultureInfo.InvariantCulture);
        // On a plain byte scale half would read 50; 35 to 42 means the complete transfer ends
        // somewhere near 70 to 84, with the rest left for the unpack.
        Assert.InRange(shown, 35, 42);
        Assert.True(ContentApp.Downloads.b_IsDownloading);
        Assert.False(File.Exists(held.App.BookFolder("PELU003") + ".zip"));

        int from = app.Driver.Log.Count;
        app.Driver.PressBack();
        app.Driver.Step(5);
        Assert.Null(LoginApp.ShownPopupType);
        Assert.DoesNotContain(app.Driver.Log.Skip(from), l => l is "On Input Key Escape" or "onClickAndroidBackKey");
        // Opening the old edition may already have logged an unpack, so the later check asks for
        // exactly one more than this count.
        int unpacked = app.LogCount("Unzip PELU003 : ");

        held.Files.Release();
        app.App.Until(() => held.Ready, "the new edition ready");
        Assert.False(ContentApp.Downloads.b_IsUnZipError);
        Assert.Equal((held.Old + 1).ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        Assert.Equal(unpacked + 1, app.LogCount("Unzip PELU003 : "));
        Assert.Equal(64, Directory.GetFiles(Path.Combine(app.BookFolder("PELU003"), "filler")).Length);
        Assert.NotEqual(before, app.ContentSnapshot());
        app.App.Until(() => !LoadingManager.Instance.IsShowLoading(), "the overlay gone");
        Assert.False(ContentApp.Downloads.b_IsDownloading);
    }

    [Fact]
    public void A_connection_that_drops_in_the_middle_leaves_the_old_edition_and_shows_the_network_popup()
    {
        using var held = new HeldApp();
        var app = held.App;
        held.App.App.Until(() => new FileInfo(held.Part).Length > 0, "part of the body written");
        // The part file is filtered out here but not from the snapshot after the cut, so the later
        // equality also proves that the partial download was removed.
        var before = app.ContentSnapshot().Where(l => !l.Contains(".zip.part")).ToArray();

        held.Files.Cut();
        app.App.UntilPopup(PopupType.CONNECT_NETWORK);

        Assert.Contains("Internet Connect Error", app.Driver.Log);
        Assert.False(held.Ready);
        Assert.False(ContentApp.Downloads.b_IsDownloading);
        Assert.Equal(before, app.ContentSnapshot());
        Assert.Equal(held.Old.ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
        // Marked, so the next start fetches again whatever the versions say.
        Assert.True(PemiLumoSaveData.GetBool(PemiLumoSaveData.DOWNLOADING_FAIL, false));
        app.App.Until(() => !LoadingManager.Instance!.IsShowLoading(), "the overlay gone");
    }
}

using Container.SceneSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.App.Tests.Support;
using PemiLumo.Tests.Shared;
using PemiLumo.Engine;
using PemiLumo.Server.Content;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>What is broken is left out or stood in for with one log line, the rest of the list works, and showing a list changes nothing on disk.</summary>
[Collection(EngineCollection.Name)]
public sealed class CollectionBadInputTests
{
    [Fact]
    public void Unknown_books_missing_or_broken_thumbnails_and_missing_or_broken_recordings()
    {
        // Book 13 has no thumbnail in the common content, book 14's is not a picture.
        using var shelf = new ShelfContent(15, n => n == 13 ? null : n == 14 ? "<html>not a picture</html>"u8.ToArray() : n <= 12 ? ShelfContent.Original : ShelfContent.Picture(n));
        using var app = new CollectApp(shelf);
        // The server's catalog grew after the app fetched its content list: book 16 was read but this device does not know it.
        shelf.Grow(16);
        var catalogs = app.Story.App.Server.Services.GetRequiredService<CatalogProvider>();
        app.Until(() => catalogs.Current?.BooksBySno.ContainsKey("PELU016") == true, "the server serving book 16", 10);
        app.ReadOnServer("LISTENING", 1, 13, 14, 16, 15);

        // Book 2's first recording is listed but its file is gone, book 3's is not a WAV, book 4's second is sound.
        app.Recorded(2, slot1: true).Recorded(3, slot1: true).Recorded(4, slot1: false);
        string folder = FileUtility.GetRecordingFolderPath();
        File.Delete(Path.Combine(folder, "PELU002_recFile_1.wav"));
        File.WriteAllText(Path.Combine(folder, "PELU003_recFile_1.wav"), "this is not a recording");
        var disk = Snapshot(app);

        app.Open(MainEnumType.EMyCollectType.POCKET);
        var pocket = CollectApp.Pocket;
        Assert.Equal(["1", "13", "14", "15"], pocket.mPocketItemHolderList.Select(h => h.mbookInfo!.bookNum).Order());
        app.Until(() => pocket.mPocketItemHolderList.All(h => h.MyITem?.Thumbnail != null), "every row with a picture");
        var placeholder = CollectApp.Images.sp_noThumbnail;
        Assert.NotNull(placeholder);
        foreach (var row in pocket.mPocketItemHolderList)
            Assert.Equal(row.mbookInfo!.bookNum is "13" or "14", ReferenceEquals(row.MyITem!.Thumbnail, placeholder));
        Assert.Equal(4, pocket.n_totalNumber);
        app.Click(CollectApp.Path("PocketCollect", "tg_total"));
        Assert.Equal("04", pocket.txt_count!.Value);
        Assert.Equal(["1", "13", "14", "15"], Container.InfoSystem.HistoryManager.Instance!.RepeatReadBookHistoryList.Select(r => r.str_bookNum));

        var pocketLog = app.Driver.Log;
        Assert.Equal(1, pocketLog.Count(l => l == "Read book left out, not in the content list : PELU016"));
        Assert.Equal(1, pocketLog.Count(l => l == "Thumbnail missing : PELU013"));
        Assert.Equal(1, pocketLog.Count(l => l.StartsWith("Thumbnail not decodable : PELU014 : ", StringComparison.Ordinal)));

        // To the camera and into the recordings.
        app.Driver.PressBack();
        app.Story.App.UntilScene("ARMain", 30);
        app.Content.Do(() => PemiLumoSceneManager.Instance!.loadStoryCollectScene(MainEnumType.EMyCollectType.MYSTUDIO));
        app.UntilOpen(MainEnumType.EMyCollectType.MYSTUDIO);
        var studio = CollectApp.Studio;
        Assert.Equal(1, studio.n_totalNumber);
        StoryItemHolder Row(string n) => studio.mStoryItemHolderList.Single(h => h.mbookInfo!.bookNum == n);
        Assert.False(Row("2").b_isHaveRecordFile1);
        Assert.False(Row("3").b_isHaveRecordFile1);
        Assert.True(Row("4").b_isHaveRecordFile2);
        Assert.Equal((StoryItem.EState.Empty, StoryItem.EState.Empty), (Row("3").MyStoryITem!.obj_folder1!.obj_myFolderState, Row("3").MyStoryITem!.obj_folder2!.obj_myFolderState));
        Assert.Equal(StoryItem.EState.Record, Row("4").MyStoryITem!.obj_folder2!.obj_myFolderState);

        var log = app.Driver.Log.Skip(pocketLog.Count).ToList();
        Assert.Equal(1, log.Count(l => l == "Recording left out, file missing : PELU002_recFile_1.wav"));
        Assert.Equal(1, log.Count(l => l == "Recording left out, not a WAV : PELU003_recFile_1.wav"));
        // Slots never recorded are not reported.
        Assert.Equal(2, log.Count(l => l.StartsWith("Recording left out", StringComparison.Ordinal)));
        Assert.Equal(disk, Snapshot(app));
    }

    /// <summary>The common content and recording files with their sizes and times, and every slot flag and icon list in the preferences.</summary>
    static string[] Snapshot(CollectApp app)
    {
        var files = new[] { FileUtility.COMMON_FOLDERNAME, FileUtility.MYSTUDIO_RECORDFILE_FOLDERNAME }
            .Select(f => Path.Combine(app.Content.DataFolder, f)).Where(Directory.Exists)
            .SelectMany(r => Directory.EnumerateFiles(r, "*", SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(app.Content.DataFolder, p) + " " + new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks);
        var slots = PreferenceStore.Default.Keys.Where(k => k.Contains("_recFile_", StringComparison.Ordinal) || k.Contains("_iconFile_", StringComparison.Ordinal))
            .Select(k => k + "=" + PreferenceStore.Default.GetString(k, PreferenceStore.Default.GetInt(k, -1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return [.. files.Concat(slots).Order(StringComparer.Ordinal)];
    }
}

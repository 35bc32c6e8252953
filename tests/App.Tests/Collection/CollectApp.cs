using Container.InfoSystem;
using Container.NetworkSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Story;
using PemiLumo.Engine;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Shared;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>
/// The app signed in with the common content on the device, and the steps of the collection screen: what the
/// account read on the server, recordings on disk, opening either collection as the book menu does, and reading
/// its rows and items.
/// </summary>
public sealed class CollectApp : IDisposable
{
    public const string Screen = "StoryCollect";

    public CollectApp(ShelfContent? shelf = null, Action<ServerSettings>? configure = null, bool window = false)
    {
        Story = new StoryApp(s =>
        {
            if (shelf != null) s.ContentFolder = shelf.Root;
            configure?.Invoke(s);
        }, window: window);
    }

    public StoryApp Story { get; }
    public Content.ContentApp Content => Story.Content;
    public PemiLumo.Tests.Driver.AppDriver Driver => Story.Driver;

    public static MyPocketCollectController Pocket => MyPocketCollectController.Instance ?? throw new InvalidOperationException("the read-book collection is not there");
    public static MyStudioCollectController Studio => MyStudioCollectController.Instance ?? throw new InvalidOperationException("the recording collection is not there");
    public static StoryCollectImageCotroller Images => StoryCollectImageCotroller.Instance ?? throw new InvalidOperationException("the collection screen is not open");

    /// <summary>Records on the server that the signed-in account did <paramref name="kind"/> with these books.</summary>
    public CollectApp ReadOnServer(string kind, params int[] numbers)
    {
        var services = Story.App.Server.Services;
        var store = services.GetRequiredService<IServerStore>();
        string id = UserInfoManager.Instance!.GetCurrntUser()!.zelvo.id;
        var account = store.FindAccountAsync(id, CancellationToken.None).GetAwaiter().GetResult()!;
        var at = DateTimeOffset.UtcNow;
        foreach (int n in numbers)
            store.SaveReadingAsync(account.Sno, ShelfContent.Sno(n), kind, at.AddSeconds(n), CancellationToken.None).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>A recording of <paramref name="seconds"/> in a slot of a book, and the slot marked in the history, as the studio does after saving.</summary>
    public CollectApp Recorded(int number, bool slot1, double seconds = 1.5, string icons = "/1/2")
    {
        string folder = FileUtility.GetRecordingFolderPath();
        Directory.CreateDirectory(folder);
        string sno = ShelfContent.Sno(number);
        string slot = slot1 ? PemiLumoSaveData.RECFILE_1 : PemiLumoSaveData.RECFILE_2;
        double hz = 300 + 40 * number + (slot1 ? 0 : 20);
        SoundFiles.Write(System.IO.Path.Combine(folder, $"{sno}_{slot}.wav"), 11025, (int)(11025 * seconds), i => 0.3f * MathF.Sin((float)(2 * Math.PI * hz * i / 11025)));
        Content.Do(() =>
        {
            var history = HistoryManager.Instance!;
            history.SetRecoringHistory();
            var books = BookInfoManager.Instance!;
            var current = books.myBookInfo;
            books.myBookInfo = books.FindBookBySno(sno);
            history.SaveRecordingHistory(true, slot1, icons);
            books.myBookInfo = current;
        });
        return this;
    }

    /// <summary>Opens a collection as the book menu does: the read list is asked for first, then the screen, until its rows are made.</summary>
    public CollectApp Open(MainEnumType.EMyCollectType type, double seconds = 30)
    {
        var requests = AsyncRequestManager.Instance!;
        requests.isFinishSearchReadBook = false;
        Content.Do(() => _ = requests.SearchBookReadingListExecute());
        Story.Until(() => requests.IsFinishSearchReadBook, "the read-book list", seconds);
        Content.Do(() =>
        {
            HistoryManager.Instance!.SetRecoringHistory();
            PemiLumoSceneManager.Instance!.loadStoryCollectScene(type);
        });
        return UntilOpen(type, seconds);
    }

    /// <summary>Waits until the collection's panel shows with its rows.</summary>
    public CollectApp UntilOpen(MainEnumType.EMyCollectType type, double seconds = 30)
    {
        Story.App.UntilScene(Screen, seconds);
        Story.Until(() => type == MainEnumType.EMyCollectType.POCKET
            ? MyPocketCollectController.Instance is { gbj_root.ActiveSelf: true } p && p.mPocketItemHolderList.Count == Images.RowCount
            : MyStudioCollectController.Instance is { gbj_root.ActiveSelf: true } s && s.mStoryItemHolderList.Count == Images.RowCount,
            type + " collection open", seconds);
        Step(2);
        return this;
    }

    public CollectApp Step(int frames = 1)
    {
        Driver.Step(frames);
        return this;
    }

    public CollectApp Until(Func<bool> done, string what, double seconds = 15)
    {
        Story.Until(done, what, seconds);
        return this;
    }

    /// <summary>The item views that exist (pooled and lent) under a collection's object.</summary>
    public static int ItemCount<T>(GameObject collection) where T : Component =>
        collection.GetComponentsInChildren<T>(includeInactive: true).Count;

    public static string Path(string collection, string below) => Screen + "/" + collection + "/root/" + below;

    public CollectApp Click(string path)
    {
        Driver.Click(path);
        return this;
    }

    public CollectApp Click(GameObject target)
    {
        Driver.Click(target);
        return this;
    }

    /// <summary>Drags the list by <paramref name="canvasUp"/> canvas units upward (content moves up, later rows come in).</summary>
    public CollectApp Fling(string collection, float canvasUp, int frames = 6)
    {
        var list = Driver.Find(Path(collection, "list")).Transform.ScreenRect;
        var start = list.Center + new System.Numerics.Vector2(0, list.Height * 0.3f);
        float pixels = canvasUp * list.Height / CollectPanelBuilder.LIST_HEIGHT;
        Driver.Drag(start, start - new System.Numerics.Vector2(0, pixels), frames);
        return this;
    }

    /// <summary>Steps until the list stands still (its glide and its settling on a row are over).</summary>
    public CollectApp UntilAtRest(ScrollRect scroll, double seconds = 20)
    {
        var snap = scroll.GameObject.GetComponent<CollectRowSnap>()!;
        int still = 0;
        return Until(() =>
        {
            still = !scroll.IsDragging && scroll.Velocity == System.Numerics.Vector2.Zero && !snap.IsSnapping ? still + 1 : 0;
            return still > 3;
        }, "the list at rest", seconds);
    }

    public void Dispose() => Story.Dispose();
}

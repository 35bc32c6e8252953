using Container.AudioPlayer;
using Container.InfoSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.App.Tests.Content;
using PemiLumo.App.Tests.Login;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Driver;
using UI;

namespace PemiLumo.App.Tests.Story;

/// <summary>
/// The app signed in with a book's content on the device, and the steps of the story screen: open it for an
/// activity as the book menu does, read its panel, and look at what the server recorded.
/// </summary>
public sealed class StoryApp : IDisposable
{
    public const string Screen = "ListenNTogether";

    /// <param name="window">In a window with the sound device (a display is needed), playing into <paramref name="audioOutput"/>.</param>
    public StoryApp(Action<ServerSettings>? configure = null, bool window = false, string? audioOutput = null)
    {
        Content = new ContentApp(configure: configure, window: window, audioOutput: audioOutput);
        Content.SignIn().FetchCommon();
    }

    public ContentApp Content { get; }
    public LoginApp App => Content.App;
    public AppDriver Driver => Content.Driver;
    public static ListenNTogetherUIController Controller => ListenNTogetherUIController.Instance ?? throw new InvalidOperationException("the story screen is not open");
    public static AudioControlPanel Panel => Controller.obj_streamingPlayer?.MyControl ?? throw new InvalidOperationException("no narration panel in use");
    public static PemiLumo.Engine.Audio.MediaPlayer Media => Controller.obj_streamingPlayer!.obj_player!.Player;

    /// <summary>
    /// Opens the story screen for <paramref name="type"/> of book <paramref name="number"/>, found by the camera, and waits
    /// until the narration plays. <paramref name="damage"/> rewrites the book's content file first, as a damaged archive would.
    /// </summary>
    public StoryApp Open(string number, MainEnumType.EStoryBookType type, double seconds = 30, Func<string, string>? damage = null)
    {
        Content.OpenBook(number);
        Content.Do(() =>
        {
            var books = BookInfoManager.Instance!;
            if (damage is not null)
            {
                var file = books.GetMyBookContentPath() + FileUtility.JSON_FOLDERNAME;
                File.WriteAllText(file, damage(File.ReadAllText(file)));
            }
            // What the book menu does once the book is there: its content file is read.
            books.LoadMyBookJsonData();
            books.StoryBookType = type;
            books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
            PemiLumoSceneManager.Instance!.loadListenNTogetherScene();
        });
        App.UntilScene(Screen, seconds);
        return this;
    }

    /// <summary>Plays the read books <paramref name="numbers"/> one after another, as the read-book collection's repeat button does.</summary>
    public StoryApp RepeatBooks(params string[] numbers)
    {
        Content.Do(() =>
        {
            var history = HistoryManager.Instance!;
            history.ClearHistory();
            foreach (var n in numbers)
                history.RepeatReadBookHistoryList.Add(new ReadBookHistory { str_bookNum = n, bookNum = int.Parse(n), b_isReadListen = true, b_isRepeatListen = true });
            history.currentRepeatIndex = 0;
            var books = BookInfoManager.Instance!;
            books.StoryBookType = MainEnumType.EStoryBookType.REPEAT_LISTENING;
            books.downLoadType = MainEnumType.EBookAssetDownLoadType.ListenRepeat;
            PemiLumoSceneManager.Instance!.loadListenNTogetherScene();
        });
        App.UntilScene(Screen);
        return this;
    }

    /// <summary>Plays the recordings of these entries one after another, as the recordings collection's repeat button does.</summary>
    public StoryApp RepeatRecordings(params RecordHistory[] entries)
    {
        Content.Do(() =>
        {
            var history = HistoryManager.Instance!;
            history.ClearHistory();
            history.RepeatListenRecordHistoryList.AddRange(entries);
            history.currentRepeatIndex = 0;
            var books = BookInfoManager.Instance!;
            books.StoryBookType = MainEnumType.EStoryBookType.REPEAT_MYSTUDIO;
            books.downLoadType = MainEnumType.EBookAssetDownLoadType.RecordingRepeat;
            PemiLumoSceneManager.Instance!.loadListenNTogetherScene();
        });
        App.UntilScene(Screen);
        return this;
    }

    /// <summary>Waits until book <paramref name="number"/> is the current book and its narration plays.</summary>
    public StoryApp UntilPlayingBook(string number, double seconds = 30)
    {
        Until(() => BookInfoManager.Instance?.MyBookInfo?.bookNum == number && Media.MediaPath?.Contains($"PELU{int.Parse(number):000}_listening") == true
            && Media.IsPlaying && Media.CurrentTimeMs > 300, "book " + number + " playing", seconds);
        return this;
    }

    /// <summary>Skips to two seconds before the end of what plays now.</summary>
    public StoryApp NearTheEnd()
    {
        Content.Do(() => Media.Seek(Media.DurationMs - 2000));
        return this;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>, within <paramref name="seconds"/> of real time: what the screen
    /// waits for (the server, the stream's worker) runs on the wall clock, however fast the headless frames go.
    /// </summary>
    public StoryApp Until(Func<bool> done, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"not reached within {seconds} s: {what}\n" + string.Join("\n", Driver.Log.TakeLast(12)));
            Driver.Step();
            Thread.Sleep(1);
        }
        return this;
    }

    public StoryApp UntilPlaying(double seconds = 30)
    {
        Until(() => ListenNTogetherUIController.Instance is { b_isOnActiveAudio: true } && Media.IsPlaying && Media.CurrentTimeMs > 300,
            "the narration playing", seconds);
        return this;
    }

    /// <summary>Steps until the media has played <paramref name="ms"/> further than now.</summary>
    public StoryApp PlayFor(double ms, double seconds = 30)
    {
        double from = Media.CurrentTimeMs;
        Until(() => Media.CurrentTimeMs >= from + ms, $"{ms} ms more of the narration", seconds);
        return this;
    }

    public StoryApp Click(string pathBelowScreen)
    {
        Driver.Click(Screen + "/" + pathBelowScreen);
        return this;
    }

    /// <summary>The book-and-activity pairs the server holds for the signed-in account.</summary>
    public IReadOnlyList<(string BookSno, string Kind)> ReadingsOnServer() => ReadingsOnServer(App);

    /// <summary>The book-and-activity pairs <paramref name="app"/>'s server holds for the account signed in there.</summary>
    public static IReadOnlyList<(string BookSno, string Kind)> ReadingsOnServer(LoginApp app)
    {
        var services = app.Server.Services;
        string id = Container.InfoSystem.UserInfoManager.Instance!.GetCurrntUser()!.zelvo.id;
        var account = services.GetRequiredService<IServerStore>().FindAccountAsync(id, CancellationToken.None).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("the signed-in account is not on the server");
        return services.GetRequiredService<IServerStore>().ListReadingsAsync(account.Sno, CancellationToken.None).GetAwaiter().GetResult()
            .Select(r => (r.BookSno, r.Kind)).ToList();
    }

    public static PopupType? ShownPopup => LoginApp.ShownPopupType;

    public void Dispose() => Content.Dispose();
}

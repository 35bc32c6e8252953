using System.Diagnostics;
using Container.NetworkSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Bench.Shared;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Shared;
using UI;

namespace PemiLumo.Collect.Bench;

/// <summary>
/// The app in this process with its embedded server serving a long shelf of books (the sample thumbnails, at their
/// real size, repeated), headless or in a window at real-time pace: signed in, the common content on the device.
/// </summary>
internal sealed class CollectHost : IDisposable
{
    readonly Func<AppHost, ServerSettings> _defaults = ServerStartup.EmbeddedSettings;
    readonly string _data = Directory.CreateTempSubdirectory("pemilumo-bench-collect-").FullName;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly InputQueue _input;
    long _accountSno;
    long _framesAtClock;

    public CollectHost(ShelfContent shelf, bool window)
    {
        Shelf = shelf;
        IsWindow = window;
        ServerStartup.EmbeddedSettings = h =>
        {
            var s = _defaults(h);
            s.ContentFolder = shelf.Root;
            return s;
        };
        var options = new DesktopOptions { DataDir = _data, Camera = "none", Headless = !window };
        Host = new AppHost(options, engineOptions: e => e with { LogToConsole = false, UseKeyring = false, SecureKeyFile = Path.Combine(_data, "key") });
        _input = Host.Backend switch
        {
            RaylibBackend r => r.Input,
            HeadlessBackend h => h.Input,
            _ => throw new InvalidOperationException("no input to drive"),
        };
    }

    public ShelfContent Shelf { get; }
    public bool IsWindow { get; }
    public AppHost Host { get; }
    public InputQueue Input => _input;
    public string DataFolder => _data;

    /// <summary>One frame, returning its main-thread time in ms; in a window the host then sleeps to hold 60 frames a second.</summary>
    public double Frame()
    {
        long start = Stopwatch.GetTimestamp();
        Host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (IsWindow)
        {
            double ahead = (Host.FramesRun - _framesAtClock) / 60.0 - _clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            else if (ahead < -0.5)
            {
                // Far behind (a slow frame): the pace starts again from here instead of racing to catch up.
                _framesAtClock = Host.FramesRun;
                _clock.Restart();
            }
        }
        return ms;
    }

    public void Until(Func<bool> done, string what, double seconds = 60)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what + " not reached in " + seconds + " s");
            Frame();
            if (!IsWindow) Thread.Sleep(1);
        }
    }

    /// <summary>Runs an action on the main thread inside the next frame, as the app's own code runs.</summary>
    public void Do(Action action)
    {
        bool ran = false;
        MainThread.Run(() => { action(); ran = true; });
        Until(() => ran, "a step on the main thread", 10);
    }

    /// <summary>A new parent signs in on the login screen; then the common content is fetched.</summary>
    public CollectHost SignIn()
    {
        Until(BenchSignIn.LoginScreenShown, "login screen");
        _accountSno = BenchSignIn.CreateParent(Host).Sno;
        // The camera notice is silenced, as after a first use: it would stand in front of the collection.
        PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
        Do(BenchSignIn.PressLogin);
        Until(BenchSignIn.HomeLoaded, "ARMain");
        bool common = false;
        Do(() => BenchSignIn.FetchCommonContent(() => common = true));
        Until(() => common, "the common content", 120);
        return this;
    }

    /// <summary>Records on the server that the account listened to books 1 to <paramref name="count"/>.</summary>
    public void ReadBooks(int count)
    {
        var store = BenchSignIn.Server(Host).Services.GetRequiredService<IServerStore>();
        for (int n = 1; n <= count; n++)
            store.SaveReadingAsync(_accountSno, ShelfContent.Sno(n), "LISTENING", DateTimeOffset.UtcNow, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>Asks for the read-book list as the book menu does before it opens the collection.</summary>
    public void FetchReadList()
    {
        var requests = AsyncRequestManager.Instance!;
        requests.isFinishSearchReadBook = false;
        Do(() => _ = requests.SearchBookReadingListExecute());
        Until(() => requests.IsFinishSearchReadBook, "the read-book list");
    }

    public void OpenPocket() => Do(() => PemiLumoSceneManager.Instance!.loadStoryCollectScene(MainEnumType.EMyCollectType.POCKET));

    /// <summary>The read-book collection is open with its rows made.</summary>
    public static bool PocketOpen(int rows) =>
        SceneManager.GetSceneByName("StoryCollect") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("ARMain")
        && MyPocketCollectController.Instance is { gbj_root.ActiveSelf: true } p && p.mPocketItemHolderList.Count == rows;

    /// <summary>Every row in the list's view shows an item with its thumbnail.</summary>
    public static bool ThumbnailsInView()
    {
        if (MyPocketCollectController.Instance is not { cam_storyCollect: { } view } pocket || pocket.mPocketItemHolderList.Count == 0) return false;
        var rect = view.WorldRect;
        return pocket.mPocketItemHolderList.Where(h => h.RectTransform.WorldRect is var r && r.YMax > rect.Y && r.Y < rect.YMax)
            .All(h => h.MyITem?.Thumbnail != null);
    }

    /// <summary>The item views the read-book collection made (in its pool and lent to rows).</summary>
    public static int ItemViews() => MyPocketCollectController.Instance!.GameObject.GetComponentsInChildren<PocketItem>(includeInactive: true).Count;

    public void CloseCollection()
    {
        Do(() => MyPocketCollectController.Instance!.OnClickXButton());
        Until(() => SceneManager.GetSceneByName("ARMain") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("StoryCollect"), "ARMain again");
    }

    /// <summary>Drags the pointer from one window pixel to another over some frames, returning each frame's time.</summary>
    public IEnumerable<double> Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames)
    {
        _input.MovePointer(from);
        _input.PointerDown();
        yield return Frame();
        for (int i = 1; i <= frames; i++)
        {
            _input.MovePointer(System.Numerics.Vector2.Lerp(from, to, i / (float)frames));
            yield return Frame();
        }
        _input.PointerUp();
        yield return Frame();
    }

    public static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    public void Dispose()
    {
        Host.Dispose();
        ServerStartup.EmbeddedSettings = _defaults;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

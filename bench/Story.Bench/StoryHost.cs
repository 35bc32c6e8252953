using System.Diagnostics;
using System.Text.Json;
using Container.InfoSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Bench.Shared;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Engine.Tests.Audio;
using PemiLumo.Server.Hosting;
using UI;

namespace PemiLumo.Story.Bench;

/// <summary>
/// The app in this process with its embedded server, stepped at real-time pace in a window, playing into a
/// private null sink: signed in, with a book's content on the device, ready to open its story screen. With
/// <c>throttled</c> the books' files come from a local server that sends the narrations at 32 KB/s.
/// </summary>
internal sealed class StoryHost : IDisposable
{
    public const int ThrottleBytesPerSecond = 32_000;

    readonly SoundServer.PrivateSinks _sinks;
    readonly Func<AppHost, ServerSettings> _defaults = ServerStartup.EmbeddedSettings;
    readonly NarrationServer? _files;
    readonly string _data = Directory.CreateTempSubdirectory("pemilumo-bench-story-").FullName;
    readonly Stopwatch _clock = Stopwatch.StartNew();

    public StoryHost(bool throttled)
    {
        SoundServer.EnsureRunning();
        _sinks = SoundServer.UsePrivateSinks();
        ContentFolder = ServerStartup.FindContentFolder();
        if (throttled)
        {
            _files = new NarrationServer();
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "archives")))
                _files.Serve("/" + Path.GetRelativePath(ContentFolder, file), File.ReadAllBytes(file), contentType: "application/zip");
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "audio")))
                _files.Serve("/" + Path.GetRelativePath(ContentFolder, file), File.ReadAllBytes(file), ThrottleBytesPerSecond);
            ServerStartup.EmbeddedSettings = h =>
            {
                var s = _defaults(h);
                s.FilesBaseUrl = _files.Url("");
                return s;
            };
        }
        var options = new DesktopOptions { DataDir = _data, Camera = "none", AudioOutput = _sinks.OutputDevice };
        Host = new AppHost(options, engineOptions: e => e with { LogToConsole = false, UseKeyring = false, SecureKeyFile = Path.Combine(_data, "key") });
    }

    public AppHost Host { get; }
    public string ContentFolder { get; }

    public static ListenNTogetherUIController Screen => ListenNTogetherUIController.Instance ?? throw new InvalidOperationException("no story screen");
    public static PemiLumo.Engine.Audio.MediaPlayer Media => Screen.obj_streamingPlayer!.obj_player!.Player;

    /// <summary>One frame, then a sleep to hold 60 frames a second.</summary>
    public void Frame()
    {
        Host.Step();
        double ahead = Host.FramesRun / 60.0 - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Until(Func<bool> done, string what, double seconds = 60)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what + " not reached in " + seconds + " s");
            Frame();
        }
    }

    public void Frames(double seconds)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < seconds) Frame();
    }

    /// <summary>Runs an action on the main thread inside the next frame, as the app's own code runs.</summary>
    public void Do(Action action)
    {
        bool ran = false;
        MainThread.Run(() => { action(); ran = true; });
        Until(() => ran, "a step on the main thread", 10);
    }

    /// <summary>A new parent signs in on the login screen; then the common content and book <paramref name="number"/> are fetched.</summary>
    public StoryHost SignInWithBook(string number)
    {
        Until(BenchSignIn.LoginScreenShown, "login screen");
        BenchSignIn.CreateParent(Host);
        Do(BenchSignIn.PressLogin);
        Until(BenchSignIn.HomeLoaded, "ARMain");

        bool common = false;
        Do(() => BenchSignIn.FetchCommonContent(() => common = true));
        Until(() => common, "the common content");
        bool ready = false;
        var leave = BookInfoManager.JoinMainScreen(() => ready = true);
        Do(() =>
        {
            var books = BookInfoManager.Instance!;
            books.ClearMyBookInfo();
            books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
            books.SetMyBookInfo(number);
        });
        Until(() => ready, "book " + number);
        leave();
        Do(() => BookInfoManager.Instance!.LoadMyBookJsonData());
        return this;
    }

    /// <summary>What the book menu's listen button does.</summary>
    public void OpenListening() => Do(() =>
    {
        BookInfoManager.Instance!.StoryBookType = MainEnumType.EStoryBookType.LISTEN;
        PemiLumoSceneManager.Instance!.loadListenNTogetherScene();
    });

    public void BackToMenu()
    {
        Do(() => PemiLumoSceneManager.Instance!.loadARMainScene(MainEnumType.EARMainViewType.Main));
        Until(() => SceneManager.GetSceneByName("ARMain") is { IsLoaded: true } && !SceneManager.IsSceneLoaded("ListenNTogether"), "the book menu");
    }

    /// <summary>Start and end, in seconds, of each spoken sentence of a book's listening narration (the builder's timeline).</summary>
    public IReadOnlyList<(double Start, double End)> SpokenLines(string bookSno)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "books", bookSno, "story.json")));
        return doc.RootElement.GetProperty("listening").GetProperty("lines").EnumerateArray()
            .Select(l => (l.GetProperty("start").GetDouble(), l.GetProperty("end").GetDouble())).ToList();
    }

    public void Dispose()
    {
        Host.Dispose();
        ServerStartup.EmbeddedSettings = _defaults;
        _files?.Dispose();
        _sinks.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

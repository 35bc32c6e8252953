using System.Diagnostics;
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.PlatformSystem;
using Container.SceneSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using PemiLumo.Tests.Driver;
using UI;

namespace PemiLumo.App.Tests.Story;

/// <summary>
/// The whole app on its embedded server with the sound device opened on sinks of this test run's own (an output
/// and a microphone nobody else speaks into), brought to a book's MyStudio screen; plus the steps the studio tests share.
/// </summary>
internal sealed class StudioStage : IDisposable
{
    readonly SoundServer.PrivateSinks? _sinks;
    readonly StudioDevices? _devices;
    readonly List<Process> _speakers = [];
    readonly Func<BasePlatform>? _platform = PlatformManager.PlatformFactory;
    readonly DesktopNativeRecorder? _recorder;

    /// <param name="realAudio">The sound device on this run's own sinks; otherwise the null backend.</param>
    /// <param name="recorder">The recorder the platform records with; default: the app's own on the microphone.</param>
    /// <param name="devices">Sinks someone else owns (a parent process) to use instead of this run's own.</param>
    public StudioStage(bool realAudio = true, string? dataFolder = null, DesktopNativeRecorder? recorder = null, StudioDevices? devices = null, bool window = false)
    {
        _devices = devices;
        _recorder = recorder;
        if (recorder != null)
            PlatformManager.PlatformFactory = () => new DesktopManager(new DesktopPlatformSetup(AppInfo.DataPath, AppInfo.Version, _ => "", _ => { }, PemiLumo.Engine.Debug.Log)
            {
                Recorder = recorder,
                FreeSpace = () => AppInfo.FreeDiskSpace,
            });
        if (realAudio && devices == null)
        {
            SoundServer.EnsureRunning();
            _sinks = SoundServer.UsePrivateSinks();
            _devices = new StudioDevices(_sinks.OutputDevice, _sinks.MicDevice, _sinks.Output, _sinks.Mic);
        }
        var hooks = HooksWith(_devices);
        try
        {
            App = AppDriver.Start(new AppDriverOptions { DataFolder = dataFolder, Hooks = hooks, Window = window });
        }
        catch
        {
            _sinks?.Dispose();
            PlatformManager.PlatformFactory = _platform;
            throw;
        }
    }

    /// <summary>A recorder whose microphone hears a steady tone, for tests that need a recording but not the sound server.</summary>
    public static DesktopNativeRecorder SyntheticRecorder(double hz = 440) => new(new WavFileRecorder(() => new SyntheticMic(hz)));

    /// <summary>Samples the recorder in use has written in the current or last recording.</summary>
    public long Written => (_recorder ?? DesktopNativeRecorder.Shared).SamplesWritten;

    public AppDriver App { get; }
    public string DataFolder => App.DataFolder;
    public StudioDevices Devices => _devices ?? throw new InvalidOperationException("no real audio");
    public string OutputMonitor => Devices.OutputSink + ".monitor";

    /// <summary>The launcher's start-up hooks, with the sound device opened on <paramref name="devices"/> (none: the launcher's own choice).</summary>
    public static List<Action<AppHost>> HooksWith(StudioDevices? devices)
    {
        Action<AppHost> audioHook = AudioStartup.Open;
        return StartupHooks.BeforeBoot.Select(h => h.Equals(audioHook) ? host => OpenAudio(host, devices) : h).ToList();
    }

    static void OpenAudio(AppHost host, StudioDevices? devices)
    {
        if (devices == null)
        {
            AudioStartup.Open(host);
            return;
        }
        var backend = AudioSystem.Start(PemiLumo.Engine.Debug.Log, outputDevice: devices.Output);
        if (backend.IsNull) throw new InvalidOperationException("the sound device did not open");
        DesktopNativeRecorder.Shared.DeviceName = devices.Microphone;
#pragma warning disable CA2000 // the host disposes what it owns, with itself
        host.Own(new AudioCloser());
#pragma warning restore CA2000
    }

    sealed class AudioCloser : IDisposable
    {
        public void Dispose()
        {
            AudioSystem.Shutdown();
            DesktopNativeRecorder.Shared.DeviceName = null;
        }
    }

    public MyStudioUIController Screen => MyStudioUIController.Instance ?? throw new InvalidOperationException("MyStudio is not open");
    public MyStudioFolder Folder(int n) => n == 1 ? Screen.folder_1! : Screen.folder_2!;
    public RecordControlPanel Panel => Screen.obj_recordControl!;

    /// <summary>
    /// Opens book <paramref name="bookNum"/>'s MyStudio as the book menu does once the book is current, and waits until its
    /// soundtrack is ready. The book is made current here as the home screen leaves it (its recording history built,
    /// the soundtrack's address known), without the sign-in and download the home screen's own tests go through.
    /// </summary>
    public StudioStage OpenStudio(string bookSno = "PELU001", string bookNum = "1")
    {
        RunFast(() => SceneManager.IsSceneLoaded("Login"), 60, "the login screen");
        var books = BookInfoManager.Instance!;
        var book = new BookContentsData { bookSno = bookSno, bookNum = bookNum, bookTitle = "책 " + bookNum };
        books.CommonInfo = new CommonBookContentsInfo { bookList = [book] };
        HistoryManager.Instance!.SetRecoringHistory();
        books.myBookInfo = book;
        books.BookAssetDataList.Clear();
        string origin = (string)App.Host.Values[ServerStartup.SERVER_URL];
        books.BookAssetDataList.Add(new ResourceData { resourceType = "RECORDING", url = origin + "/contents/audio/" + bookSno + "_recording.mp3" });
        books.StoryBookType = Container.UtilSystem.MainEnumType.EStoryBookType.MYSTUDIO;
        PemiLumoSceneManager.Instance!.loadMyStudioScene();
        RunRealtime(() => MyStudioUIController.Instance is { gbj_block.ActiveSelf: false }, 30, "the soundtrack ready");
        return this;
    }

    /// <summary>Steps frames as fast as the app runs, with a breath between them for the work it waits on (server, network probe).</summary>
    public void RunFast(Func<bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"not reached within {seconds} s: {what}\n  " + string.Join("\n  ", App.Log.TakeLast(20)));
            App.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames, pacing them at about 60 a second, until the condition holds (the device plays in real time).</summary>
    public void RunRealtime(Func<bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"not reached within {seconds} s: {what}\n  " + string.Join("\n  ", App.Log.TakeLast(20)));
            App.Step();
            Thread.Sleep(15);
        }
    }

    public GameObject Find(string path) => App.Find("MyStudio/" + path);

    public StudioStage Click(string path)
    {
        try
        {
            App.Click(path.StartsWith("PopupCanvas/", StringComparison.Ordinal) ? path : "MyStudio/" + path);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException(e.Message + "\n  " + string.Join("\n  ", App.Log.TakeLast(25)), e);
        }
        return this;
    }

    /// <summary>Speaks a steady tone into this run's microphone for <paramref name="seconds"/>; it plays on while the test steps.</summary>
    public void SpeakIntoMic(double hz, double seconds)
    {
        string file = SoundFiles.Write(Path.Combine(DataFolder, $"speak-{hz}.wav"), 22050, (int)(22050 * seconds),
            i => 0.5f * MathF.Sin(2 * MathF.PI * (float)hz * i / 22050));
        _speakers.Add(Process.Start(new ProcessStartInfo("paplay", $"-d {Devices.MicSink} \"{file}\"") { RedirectStandardError = true })!);
    }

    /// <summary>Chooses an empty slot for a new recording with the given icons, up to the record panel being ready.</summary>
    public StudioStage ChooseSlot(int slot, params int[] icons)
    {
        Click($"folder_{slot}/btn_empty");
        foreach (int icon in icons) Click($"IconPopupLayer/IconListPopup/panel/tg_icon_{icon}");
        Click("IconPopupLayer/IconListPopup/panel/btn_ok");
        App.Step(2);
        return this;
    }

    public void Dispose()
    {
        foreach (var p in _speakers)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        App.Dispose();
        _sinks?.Dispose();
        _recorder?.Dispose();
        PlatformManager.PlatformFactory = _platform;
    }
}

/// <summary>The sound devices a studio run opens: output and microphone by device name, and the sinks behind them.</summary>
internal sealed record StudioDevices(string Output, string Microphone, string OutputSink, string MicSink);

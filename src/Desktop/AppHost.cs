using System.Diagnostics;
using Debug = PemiLumo.Engine.Debug;
using PemiLumo.Engine;

namespace PemiLumo.Desktop;

/// <summary>
/// Boots engine, backend and app and runs the frame loop. The launcher uses it, and tests use it in-process.
/// Hooks (<see cref="StartupHooks"/>) run before the first scene and can leave values and clean-ups here.
/// </summary>
public sealed class AppHost : IDisposable
{
    private readonly List<IDisposable> _ownedResources = new();
    private bool _firstFrameLogged;
    private bool _firstSceneLogged;
    private int? _trimAtFrame;
    private bool _disposed;
    private readonly UiDumpWriter? _uiDump;

    /// <param name="backend">Null: the raylib window, or headless when the options ask for it.</param>
    /// <param name="engineOptions">Optional changes to the engine set-up (tests turn off the console and keyring).</param>
    public AppHost(DesktopOptions options, IEngineApp? app = null, IBackend? backend = null,
        Func<EngineOptions, EngineOptions>? engineOptions = null, IEnumerable<Action<AppHost>>? hooks = null)
    {
        Options = options;
        App = app ?? new PemiLumoGame();
        DataFolder = Engine.DataFolder.Prepare(options.DataDir, AppIdentity.FolderName);
        Backend = backend ?? (options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(AppIdentity.Title, fullscreen: options.Fullscreen));
        var eo = new EngineOptions { DataFolder = DataFolder, Identity = AppIdentity.Engine };
        if (engineOptions != null) eo = engineOptions(eo);
        try
        {
            Runtime = new EngineRuntime(Backend, eo);
            Runtime.Scenes.SceneLoaded += _ => _trimAtFrame = FramesRun + SceneLoadTrim.FramesAfterLoad;
            App.RegisterScenes(Runtime.Scenes.Registry);
            FirstScene = options.Scene ?? App.FirstScene;
            if (!Runtime.Scenes.Registry.Contains(FirstScene))
                throw new StartupException($"unknown scene '{FirstScene}'; known scenes: {string.Join(", ", Runtime.Scenes.Registry.Names.Concat(Runtime.Scenes.Registry.DeveloperNames))}", StartupException.UsageError);
            Debug.Log($"PemiLumo {AppInfo.Version} on {Backend.Name}, data folder {DataFolder}");
            if (options.UiDump is { } dump) _uiDump = new UiDumpWriter(dump);
            if (options.RequestTimeout is { } timeout) Container.NetworkSystem.ServiceRequest.RequestTimeout = timeout;
            foreach (var hook in hooks ?? StartupHooks.BeforeBoot) hook(this);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopOptions Options { get; }
    public IEngineApp App { get; }
    public IBackend Backend { get; }
    public EngineRuntime Runtime { get; } = null!;
    public string DataFolder { get; }
    public string FirstScene { get; } = "";

    /// <summary>Values hooks hand to the app or to tests (server address, camera source...).</summary>
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>The first scene's load, once <see cref="Start"/> ran.</summary>
    public AsyncOperation? FirstLoad { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Disposed (in reverse order) when the host is disposed: servers, camera sources.</summary>
    public void Own(IDisposable resource) => _ownedResources.Add(resource);

    /// <summary>Starts loading the first scene.</summary>
    public void Start()
    {
        if (FirstLoad != null) return;
        FirstLoad = Runtime.Scenes.LoadSceneAsync(FirstScene, LoadSceneMode.Single);
    }

    /// <summary>One frame. Without an explicit <see cref="Start"/>, the first scene starts loading after the first frame, so the window shows at once.</summary>
    public void Step()
    {
        Runtime.Step();
        FramesRun++;
        _uiDump?.AfterFrame(App, Runtime.Clock.FrameCount);
        if (!_firstFrameLogged && !Backend.IsHeadless)
        {
            _firstFrameLogged = true;
            Debug.Log($"First frame drawn : {ProgramClock.ElapsedMilliseconds():0} ms after process start");
        }
        if (FirstLoad == null) Start();
        else if (!_firstSceneLogged && FirstLoad.IsDone)
        {
            _firstSceneLogged = true;
            Debug.Log($"First scene loaded {FirstScene} : {ProgramClock.ElapsedMilliseconds():0} ms after process start");
        }
        if (_trimAtFrame <= FramesRun)
        {
            // The last loaded scene's art is on the GPU by now; what its build left behind goes.
            _trimAtFrame = null;
            SceneLoadTrim.Run();
        }
    }

    /// <summary>Runs until quit, the window closes or <see cref="DesktopOptions.Frames"/> frames ran.</summary>
    public int Run(CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        while (!Runtime.QuitRequested && !cancel.IsCancellationRequested && (Options.Frames is not { } max || FramesRun < max))
        {
            Step();
            // A headless run from the command line keeps real time like the window, so N frames last N/60 s and
            // what waits on the outside world (the server, the network) happens in them. Tests that want the
            // virtual clock to race step the host themselves.
            if (Backend.IsHeadless)
            {
                var due = FramesRun * HeadlessBackend.FrameSeconds;
                var ahead = due - watch.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Runtime?.Dispose(); }
        finally
        {
            for (var i = _ownedResources.Count - 1; i >= 0; i--)
            {
                try { _ownedResources[i].Dispose(); }
                catch (Exception e) { Console.Error.WriteLine($"PemiLumo: clean-up failed: {e.Message}"); }
            }
            if (Runtime == null) Backend?.Dispose();
        }
    }
}

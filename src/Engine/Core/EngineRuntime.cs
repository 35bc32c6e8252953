namespace PemiLumo.Engine;

/// <summary>
/// One run of the engine: backend, clock, scenes, routines, tweens, UI, log and storage, and the frame loop.
/// One runtime is current per process; the static facades (Time, SceneManager, Debug...) reach it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;
    private readonly List<Component> _frameBuffer = new();
    private bool _disposed;

    public EngineRuntime(IBackend backend, EngineOptions options)
    {
        s_current?.Dispose();
        s_current = this;
        Backend = backend;
        DataFolder = options.DataFolder;
        Identity = options.Identity;
        Log = new EngineLog { WriteToConsole = options.LogToConsole };
        Log.OpenFile(DataFolder);
        MainThread = new MainThread();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner();
        Scenes = new SceneSystem(this);
        UI = new UISystem();
        EventSystem = new EventSystem(UI);
        Preferences = new PreferenceStore(DataFolder);
        string keyFile = options.SecureKeyFile ?? EncryptedFileSecureStore.DefaultKeyFile(DataFolder, Identity.FolderName);
        SecureStore = options.UseKeyring
            ? Engine.SecureStore.Open(DataFolder, keyFile, Identity)
            : new EncryptedFileSecureStore(DataFolder, keyFile);
    }

    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("no engine is running");

    public static EngineRuntime? CurrentOrNull => s_current;

    /// <summary>A runtime on a new headless backend (for tests of components and scenes); <see cref="EngineIdentity.Anonymous"/> unless given.</summary>
    public static EngineRuntime CreateHeadless(string dataFolder, bool logToConsole = false, EngineIdentity? identity = null) =>
        new(new HeadlessBackend(), new EngineOptions
        {
            DataFolder = Engine.DataFolder.Prepare(dataFolder, (identity ?? EngineIdentity.Anonymous).FolderName),
            Identity = identity ?? EngineIdentity.Anonymous,
            LogToConsole = logToConsole,
            UseKeyring = false,
            SecureKeyFile = Path.Combine(dataFolder, "secure-store.key"),
        });

    public IBackend Backend { get; }
    public string DataFolder { get; }
    public EngineIdentity Identity { get; }
    public EngineLog Log { get; }
    public FrameClock Clock { get; } = new();
    public InputState InputState { get; } = new();
    public MainThread MainThread { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneSystem Scenes { get; }
    public UISystem UI { get; }
    public EventSystem EventSystem { get; }
    public PreferenceStore Preferences { get; }
    public SecureStore SecureStore { get; }
    public DrawList DrawList { get; } = new();

    /// <summary>Colour of the canvas behind every scene (a warm paper tone until the app sets one).</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#FFF4E0");

    /// <summary>Opens an address in the browser (replaced by tests).</summary>
    public Action<string> UrlOpener { get; set; } = AppInfo.OpenWithSystem;

    /// <summary>Set by <see cref="AppInfo.Quit"/> or when the window was closed.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    /// <summary>Whether the window had the focus in the last frame (always true headless unless code says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised at the start of a frame whose window gained (true) or lost (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Debug.Log("Application quit requested");
        Quitting?.Invoke();
    }

    /// <summary>Registers the app's scenes and starts loading the first one (or <paramref name="firstScene"/>).</summary>
    public AsyncOperation Boot(IEngineApp app, string? firstScene = null)
    {
        app.RegisterScenes(Scenes.Registry);
        return Scenes.LoadSceneAsync(firstScene ?? app.FirstScene, LoadSceneMode.Single);
    }

    /// <summary>
    /// One frame: input → Start/Update → main-thread continuations, routines, tweens → LateUpdate → layout →
    /// draw-list build → present.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            InputState.BeginFrame();
            Backend.BeginFrame(InputState);
            Clock.Advance(Backend.Now);
            Audio.AudioSystem.Tick(Clock.UnscaledDeltaTime);
            if (Backend.CloseRequested) RequestQuit();
            NoteFocus(InputState.HasFocus);

            EventSystem.Process(InputState);

            CollectLive();
            foreach (var c in _frameBuffer)
            {
                if (c.StartCalled || !c.IsActiveAndEnabled) continue;
                c.StartCalled = true;
                GameObject.Invoke(c, static x => x.Start(), "Start");
            }
            foreach (var c in _frameBuffer)
                if (c.IsActiveAndEnabled) GameObject.Invoke(c, static x => x.Update(), "Update");

            MainThread.Pump();
            Routines.Step();
            Tweens.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);

            CollectLive();
            foreach (var c in _frameBuffer)
                if (c.IsActiveAndEnabled && c.StartCalled) GameObject.Invoke(c, static x => x.LateUpdate(), "LateUpdate");

            UI.Layout();
            DrawList.ClearColor = BackgroundColor;
            UI.BuildDrawList(DrawList, Backend.Width, Backend.Height);
            Backend.Present(DrawList);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void NoteFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Debug.Log("Application focus : " + focused);
        if (FocusChanged is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<bool>>())
        {
            try { listener(focused); }
            catch (Exception e) { Debug.LogException(e, "Focus listener failed"); }
        }
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void CollectLive()
    {
        _frameBuffer.Clear();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Collect(root);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
            if (c is not RectTransform && c.EnableCalled) _frameBuffer.Add(c);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    /// <summary>Saves preferences, destroys every scene and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            if (Preferences.HasUnsavedChanges) Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Preferences not saved : {e.Message}");
        }
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Scenes.DestroyEverything();
            Routines.Clear();
            Tweens.Clear();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        _disposed = true;
        Log.Dispose();
        Backend.Dispose();
        if (s_current == this) s_current = null;
    }
}

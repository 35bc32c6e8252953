using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using OpenCvSharp;
using PemiLumo.Engine;
using PemiLumo.Engine.Camera;

namespace TavrinARForUnity;

/// <summary>
/// Runs the camera while the AR view is active: shows the live picture behind the UI, hands the newest frame
/// to the matching thread and passes its results to the trained pages on the main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component releases what it owns in OnDestroy, when the engine destroys it")]
public sealed class TavrinARManager : Component
{
    public const string MODEL_LGV30 = "LGE LGM-V300L";
    public const int RequestedWidth = 1280;
    public const int RequestedHeight = 800;

    /// <summary>Key that shows or hides the debug view.</summary>
    public const Key DebugKey = Key.F3;

    static volatile bool s_isUpdated;

    /// <summary>True from the end of a matching pass until the end of the current frame.</summary>
    public static bool IsUpdated
    {
        get => s_isUpdated;
        private set => s_isUpdated = value;
    }

    /// <summary>A matching pass has just ended (matching thread).</summary>
    internal static void NotePassFinished() => IsUpdated = true;

    public static readonly Size2d MIN_IMAGE_SIZE = CameraFrameScale.MIN_IMAGE_SIZE;

    public float imageScaleFactor = CameraFrameScale.DefaultScaleFactor;
    public Size scaledCameraSize;

    /// <summary>The picture of the camera, drawn behind the UI; made by the manager when the scene gives none.</summary>
    public RawImage? screenRenderer;

    public ICameraSource? webCamHelper;
    public ARMatchingWorker? matchingThread;
    public bool isRunning = true;

    /// <summary>
    /// Camera pictures shown a second under a software GL, where every drawn frame costs about 5 % of a core; the
    /// matching still takes every frame. With a GPU every frame is shown.
    /// </summary>
    public const float SOFTWARE_PICTURES_PER_SECOND = 10;

    Texture2D? _screenTexture;
    double _shownAt = double.NegativeInfinity;
    Text? _status;
    ARDebugView? _debugView;
    ARDebugSnapshot? _pendingDebug;
    volatile bool _debugOn;
    readonly Mat _frame = new();

    /// <summary>The device model as logged at camera start.</summary>
    public static string DeviceModel { get; } = ReadDeviceModel();

    /// <summary>Whether the debug view is shown.</summary>
    public bool DebugViewVisible
    {
        get => _debugOn;
        set
        {
            _debugOn = value;
            if (_debugView is { IsDestroyed: false }) _debugView.GameObject.SetActive(value && IsActiveAndEnabled);
        }
    }

    /// <summary>The camera's line for the user while it is not delivering; empty while it plays.</summary>
    public string StatusText => webCamHelper?.StatusText ?? "";

    protected override void Awake()
    {
        if (GameObject.Transform.Parent is null && GetComponent<Canvas>() is null)
            AddComponent<Canvas>().SortingOrder = -1000;
        TavrinARDetector.Initialize();
        webCamHelper = ARCameraChoice.CreateSource();
        matchingThread = new ARMatchingWorker(MatchFrame);
        matchingThread.PassFinished += NotePassFinished;
        matchingThread.PassFailed += e => ARLog.Write($"TavrinARManager matching failed : {e.GetType().Name}: {e.Message}");
        if (screenRenderer is null) CreateDefaultScreen();
        CreateStatusLine();
        _debugView = ARDebugView.Create();
        _debugView.CameraLine = () => webCamHelper is { } c
            ? $"camera {c.Description} {c.FormatText}, {c.MeasuredFps:0.0} fps measured"
            : "camera -";
        _debugView.PageName = i =>
        {
            var pages = TavrinARDetector.Trackables;
            return i < pages.Count ? pages[i].pageName : $"#{i}";
        };
        _debugView.GameObject.SetActive(_debugOn);
        Debug.Log($"TavrinARManager camera : {webCamHelper.Description}");
        // which scan matches frames: the native one or, without its library or the CPU's vector popcount, why not
        Debug.Log($"TavrinARManager matcher : {HammingMatcher.BestPath} search" +
                  (NativeHammingSearch.Absence is { } absent ? $" (native search: {absent})" : ""));
    }

    protected override void Start()
    {
        if (webCamHelper is null) return;
        webCamHelper.Initialized += OnCameraInitialized;
        webCamHelper.Initialize(RequestedWidth, RequestedHeight);
    }

    void OnCameraInitialized()
    {
        if (webCamHelper is null) return;
        (scaledCameraSize, imageScaleFactor) = CameraFrameScale.Compute(webCamHelper.Width, webCamHelper.Height, imageScaleFactor);
        if (screenRenderer is null) CreateDefaultScreen();
        if (!webCamHelper.IsPlaying) webCamHelper.Play();
        LogDeviceModel();
        webCamHelper.FlipHorizontal = webCamHelper.IsFrontFacing;
        Debug.Log($"TavrinARManager camera started : {webCamHelper.Width}x{webCamHelper.Height} matching {scaledCameraSize.Width}x{scaledCameraSize.Height} ({webCamHelper.Description} {webCamHelper.FormatText})");
    }

    protected override void OnEnable()
    {
        _debugView?.GameObject.SetActive(_debugOn);
        isRunning = true;
        IsUpdated = false;
        if (webCamHelper is { IsInitialized: true })
        {
            screenRenderer?.GameObject.SetActive(false);
            webCamHelper.Play();
            LogDeviceModel();
        }
        else if (webCamHelper is { State: not CameraState.NotInitialized })
        {
            // Switched off while the camera was still opening: it has to deliver its first frame to finish.
            webCamHelper.Play();
        }
        matchingThread?.Start();
    }

    protected override void OnDisable()
    {
        if (_debugView is { IsDestroyed: false }) _debugView.GameObject.SetActive(false);
        isRunning = false;
        matchingThread?.Stop();
        webCamHelper?.Stop();
    }

    protected override void Update()
    {
        if (webCamHelper is null) return;
        if (Input.GetKeyDown(DebugKey)) DebugViewVisible = !DebugViewVisible;
        SelectVirtualBookByKey();

        webCamHelper.Update();
        if (webCamHelper.IsPlaying && webCamHelper.DidUpdateThisFrame && TakeFrame())
        {
            if (screenRenderer is not null && !screenRenderer.GameObject.ActiveSelf) screenRenderer.GameObject.SetActive(true);
        }
        if (_status is not null) _status.Value = webCamHelper.StatusText;

        if (matchingThread?.TakeResults() is { } infos)
            foreach (var info in infos) info.SetMatchingData();

        if (Interlocked.Exchange(ref _pendingDebug, null) is { } snapshot)
        {
            if (_debugView is not null && _debugOn) _debugView.Show(snapshot);
            else snapshot.Dispose();
        }
    }

    protected override void LateUpdate()
    {
        IsUpdated = false;
        if (screenRenderer is not null) CoverWindow(screenRenderer.RectTransform);
    }

    protected override void OnDestroy()
    {
        if (_debugView is { IsDestroyed: false }) _debugView.GameObject.Destroy();
        _debugView = null;
        isRunning = false;
        matchingThread?.Dispose();
        matchingThread = null;
        TavrinARDetector.Shutdown();
        webCamHelper?.Dispose();
        webCamHelper = null;
        _screenTexture?.Dispose();
        Interlocked.Exchange(ref _pendingDebug, null)?.Dispose();
        _frame.Dispose();
    }

    /// <summary>One matching pass over a frame, on the matching thread.</summary>
    List<TavrinARMatchingInfo>? MatchFrame(Mat frame)
    {
        long start = Stopwatch.GetTimestamp();
        var (size, _) = CameraFrameScale.Compute(frame.Cols, frame.Rows, CameraFrameScale.DefaultScaleFactor);
        var report = _debugOn ? new MatchReport { WithPicture = true } : null;
        var infos = TavrinARDetector.FindPages(frame, size, report);
        if (report is not null)
        {
            var snapshot = new ARDebugSnapshot(report.Picture, report, infos?[0].trackable.pageName,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds, report.FirstPassFeatures + report.SecondPassFeatures);
            Interlocked.Exchange(ref _pendingDebug, snapshot)?.Dispose();
        }
        return infos;
    }

    /// <summary>Makes the "screen" picture under the manager's object; it keeps the camera's aspect and covers the window.</summary>
    public void CreateDefaultScreen()
    {
        var screen = new GameObject("screen", GameObject);
        screen.Transform.SetAsFirstSibling();
        screenRenderer = screen.AddComponent<RawImage>();
        screenRenderer.RaycastTarget = false;
        screenRenderer.Color = Color.White;
        CoverWindow(screen.Transform);
        // Shown with the first frame; until then the status line is read on the screens behind.
        screen.SetActive(false);
    }

    void CreateStatusLine()
    {
        var go = new GameObject("cameraStatus", GameObject);
        go.Transform.Anchor = new Vector2(0.5f, 0.5f);
        go.Transform.SetSize(1000, 120);
        _status = go.AddComponent<Text>();
        _status.FontSize = 34;
        _status.Alignment = TextAnchor.MiddleCenter;
        _status.Color = new Color(0.42f, 0.29f, 0.23f);
    }

    /// <summary>Sizes the picture to cover the whole window (beyond the letterboxed canvas) with the camera's aspect kept.</summary>
    void CoverWindow(RectTransform rt)
    {
        float camW = webCamHelper is { Width: > 0 } c ? c.Width : RequestedWidth;
        float camH = webCamHelper is { Height: > 0 } d ? d.Height : RequestedHeight;
        float scale = Screen.CanvasScale;
        float winW = Screen.Width / scale, winH = Screen.Height / scale;
        float w = winW, h = winW * camH / camW;
        if (h < winH)
        {
            h = winH;
            w = winH * camW / camH;
        }
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SetSize(w, h);
    }

    /// <summary>
    /// Copies the camera's newest frame straight into the screen picture's pixels (marked changed, so it is uploaded
    /// once, at the camera's size, when next drawn) and hands the matching thread a copy; without a window, or between
    /// the pictures a software GL shows, into a frame buffer of its own. False when the camera had no frame.
    /// </summary>
    unsafe bool TakeFrame()
    {
        if (webCamHelper is null) return false;
        int w = webCamHelper.Width, h = webCamHelper.Height;
        if (screenRenderer is null || EngineRuntime.Current.Backend.IsHeadless || w <= 0 || h <= 0 || !PictureDue())
        {
            if (!webCamHelper.CopyFrameTo(_frame)) return false;
            matchingThread?.Offer(m => _frame.CopyTo(m));
            return true;
        }
        if (_screenTexture is null || _screenTexture.Width != w || _screenTexture.Height != h)
        {
            _screenTexture?.Dispose();
            // a camera's frames have no transparency: the window need not draw what lies under them
            _screenTexture = new Texture2D(w, h) { Name = "camera", IsOpaque = true };
        }
        fixed (byte* pixels = _screenTexture.Pixels)
        {
            using var view = Mat.FromPixelData(h, w, MatType.CV_8UC4, (IntPtr)pixels);
            // a frame of another size (the camera changed mode) would not land in the pixels: it shows from the next one
            if (!webCamHelper.CopyFrameTo(view) || view.Data != (IntPtr)pixels) return false;
            matchingThread?.Offer(m => view.CopyTo(m));
        }
        _screenTexture.Apply();
        screenRenderer.Texture = _screenTexture;
        return true;
    }

    /// <summary>Whether a new camera frame goes on screen now; a picture not yet shown always does.</summary>
    bool PictureDue()
    {
        if (_screenTexture is null || !Screen.IsSoftwareRendered) return true;
        // a little early is on time: frames come at the camera's pace, not on the beat
        if (Time.UnscaledTime - _shownAt < 0.9 / SOFTWARE_PICTURES_PER_SECOND) return false;
        _shownAt = Time.UnscaledTime;
        return true;
    }

    /// <summary>With the virtual camera, a digit key puts that book's cover in front of it (0: the empty table).</summary>
    public void SelectVirtualBookByKey()
    {
        if (webCamHelper is not VirtualCameraSource virtualCamera) return;
        for (int digit = 0; digit <= 9; digit++)
            if (Input.GetKeyDown(Key.Digit0 + digit))
            {
                virtualCamera.SelectBook(digit);
                Debug.Log($"TavrinARManager virtual camera book : {digit}");
            }
    }

    void LogDeviceModel()
    {
        Debug.Log("deviceModel : " + DeviceModel);
        // the auto-focus point rule of that phone model has no counterpart on desktop cameras
    }

    static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi) && File.ReadAllText(dmi).Trim() is { Length: > 0 } name) return name;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Environment.MachineName;
    }
}

using System.Numerics;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;

namespace PemiLumo.Tests.Driver;

/// <summary>
/// Runs the whole app in-process, frame by frame, on the headless or the window backend, with a temp data
/// folder. Tests read like steps: <c>driver.WaitForLog("showIntro"); driver.Click("Canvas/PopupView/btn_ok");</c>
/// </summary>
public sealed class AppDriver : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly InputQueue _input;

    private AppDriver(AppDriverOptions o)
    {
        _ownsFolder = o.DataFolder == null;
        DataFolder = o.DataFolder ?? TestFolders.Create("pemilumo-app-");
        var options = o.Options with { DataDir = DataFolder, Scene = o.Scene ?? o.Options.Scene, Headless = !o.Window };
        IBackend backend = o.Window
            ? new RaylibBackend(o.Title ?? AppIdentity.Title, o.Width, o.Height, fontPath: o.FontPath)
            : new HeadlessBackend(o.Width, o.Height);
        _input = backend switch
        {
            RaylibBackend r => r.Input,
            HeadlessBackend h => h.Input,
            _ => throw new InvalidOperationException(),
        };
        try
        {
            Host = new AppHost(options, o.App, backend,
                e => e with { LogToConsole = o.LogToConsole, UseKeyring = false, SecureKeyFile = Path.Combine(DataFolder, "secure-store.key") },
                o.Hooks);
        }
        catch
        {
            backend.Dispose();
            DeleteFolder();
            throw;
        }
        Host.Start();
    }

    /// <summary>Starts the app (its first scene begins loading; no frame has run yet).</summary>
    public static AppDriver Start(AppDriverOptions? options = null) => new(options ?? new AppDriverOptions());

    public AppHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public string DataFolder { get; }
    public bool IsWindow => Host.Backend is RaylibBackend;
    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> Log => Runtime.Log.Memory.Snapshot();

    /// <summary>Frames allowed per second of timeout (the headless clock runs 60 frames per virtual second).</summary>
    private const int FramesPerSecond = 60;

    public AppDriver Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
        return this;
    }

    /// <summary>Steps until the condition holds; the timeout is in app seconds (frames / 60 headless).</summary>
    public AppDriver RunUntil(Func<bool> condition, TimeSpan timeout, string? what = null)
    {
        var maxFrames = (int)Math.Ceiling(timeout.TotalSeconds * FramesPerSecond);
        var wall = DateTime.UtcNow + timeout + TimeSpan.FromSeconds(30);
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames || DateTime.UtcNow > wall)
                throw new TimeoutException($"not reached within {timeout.TotalSeconds:0.##} s: {what ?? "condition"}\n{Tail()}");
            Host.Step();
        }
        return this;
    }

    public AppDriver RunUntil(Func<bool> condition, double seconds = 10, string? what = null) =>
        RunUntil(condition, TimeSpan.FromSeconds(seconds), what);

    /// <summary>Steps until a log line containing <paramref name="text"/> appears at or after line <paramref name="from"/>; returns its index.</summary>
    public int WaitForLog(string text, double seconds = 10, int from = 0)
    {
        var index = -1;
        RunUntil(() => (index = Runtime.Log.Memory.IndexOf(text, from)) >= 0, TimeSpan.FromSeconds(seconds), $"log line \"{text}\"");
        return index;
    }

    /// <summary>Runs for this many app seconds.</summary>
    public AppDriver Wait(double seconds) => Step((int)Math.Round(seconds * FramesPerSecond));

    /// <summary>The object at a path ("Canvas/PopupView/btn_ok"), inactive ones included; throws with the known roots when absent.</summary>
    public GameObject Find(string path) =>
        TryFind(path) ?? throw new InvalidOperationException(
            $"no object at '{path}'; roots: {string.Join(", ", Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(r => $"{r.Name} ({r.Scene?.Name})"))}");

    public GameObject? TryFind(string path) => GameObject.Find(path, includeInactive: true);

    public T Find<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public AppDriver Click(string path) => Click(Find(path));

    /// <summary>Presses and releases the pointer on the centre of the object, as a user would (it must be visible and on top).</summary>
    public AppDriver Click(GameObject target)
    {
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"'{target.Path}' is not active, so it cannot be clicked");
        Step();
        var at = target.Transform.ScreenRect.Center;
        var hit = Runtime.UI.Raycast(Screen.ToCanvas(at))?.GameObject;
        if (hit == null || (hit != target && !IsAncestor(target, hit) && !IsAncestor(hit, target)))
            throw new InvalidOperationException($"'{target.Path}' is covered by '{hit?.Path ?? "nothing"}' at its centre");
        return ClickAt(at);
    }

    /// <summary>A click at a window pixel.</summary>
    public AppDriver ClickAt(Vector2 screen)
    {
        _input.MovePointer(screen);
        _input.PointerDown();
        Step();
        _input.PointerUp();
        return Step();
    }

    /// <summary>Drags from one window pixel to another over some frames.</summary>
    public AppDriver Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        _input.MovePointer(from);
        _input.PointerDown();
        Step();
        for (var i = 1; i <= frames; i++)
        {
            _input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        _input.PointerUp();
        return Step();
    }

    /// <summary>Types text into whatever has the keyboard focus (Korean included).</summary>
    public AppDriver Type(string text)
    {
        _input.TypeText(text);
        return Step();
    }

    /// <summary>A key press, with modifiers held around it: <c>PressKey(Key.A, Key.LeftControl)</c>.</summary>
    public AppDriver PressKey(Key key, params Key[] modifiers)
    {
        _input.PressKey(key, modifiers);
        return Step(2);
    }

    /// <summary>The back key (Escape).</summary>
    public AppDriver PressBack()
    {
        _input.PressBack();
        return Step();
    }

    /// <summary>The window loses or regains the focus, as when the user switches to another program and back.</summary>
    public AppDriver SetFocus(bool focused)
    {
        _input.SetFocus(focused);
        return Step();
    }

    /// <summary>Draws one frame and saves it as PNG (window backend only); returns the path.</summary>
    public string Screenshot(string path)
    {
        if (Host.Backend is not RaylibBackend window)
            throw new NotSupportedException("screenshots need the window backend (AppDriverOptions.Window = true, under Xvfb)");
        window.RequestScreenshot(path);
        Step();
        if (!File.Exists(path)) throw new IOException($"screenshot not written: {path}");
        return path;
    }

    private static bool IsAncestor(GameObject ancestor, GameObject node)
    {
        for (var g = node.Parent; g != null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }

    private string Tail() => "last log lines:\n  " + string.Join("\n  ", Log.TakeLast(15));

    public void Dispose()
    {
        Host.Dispose();
        DeleteFolder();
    }

    private void DeleteFolder()
    {
        if (_ownsFolder) TestFolders.Delete(DataFolder);
    }
}

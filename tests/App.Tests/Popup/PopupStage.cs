using System.Collections;
using System.Numerics;
using Container.PopupSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Popup;

/// <summary>A headless engine running the popup layer as the persistent scene builds it, driven by the pointer.</summary>
public sealed class PopupStage : IDisposable
{
    const string SceneName = "PopupLayer";
    static HostPortraits? s_portraits;

    TempEngine _engine;

    public PopupStage(string? dataFolder = null)
    {
        _engine = new TempEngine(dataFolder);
        Load();
    }

    public EngineRuntime Runtime => _engine.Runtime;
    public string DataFolder => _engine.DataFolder;
    public PopupManager Manager => PopupManager.Instance ?? throw new InvalidOperationException("no popup manager");
    public IReadOnlyList<string> Log => _engine.Log;

    /// <summary>The portraits are the same pictures every time; drawing them once keeps the tests quick.</summary>
    public static HostPortraits Portraits => s_portraits ??= HostPortraits.Render(160);

    void Load()
    {
        Runtime.Scenes.Registry.Register(SceneName, Build);
        var op = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        if (!Runtime.StepUntil(() => op.IsDone, 120) || op.Error != null)
            throw new InvalidOperationException("the popup layer did not load: " + op.Error);
    }

    static IEnumerator Build(SceneBuildContext context)
    {
        PopupViewFactory.Build(context, Portraits);
        yield break;
    }

    /// <summary>Stops the app and starts it again on the same data folder.</summary>
    public void Restart()
    {
        _engine = _engine.Restart();
        Load();
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void StepSeconds(double seconds) => Runtime.Step((int)Math.Round(seconds / HeadlessBackend.FrameSeconds));

    public GameObject Find(string path) =>
        GameObject.Find(PopupViewFactory.CANVAS_NAME + "/" + path, includeInactive: true)
        ?? throw new InvalidOperationException("no object at " + path);

    public bool IsVisible(string path) => Find(path).ActiveInHierarchy;

    public string TextOf(string path) => Find(path).GetComponent<Text>()?.Value ?? throw new InvalidOperationException(path + " has no text");

    /// <summary>Presses and releases the pointer on the middle of an object, as a user would.</summary>
    public void Click(string path)
    {
        var target = Find(path);
        if (!target.ActiveInHierarchy) throw new InvalidOperationException(path + " is not on screen");
        var r = target.Transform.ScreenRect;
        var backend = (HeadlessBackend)Runtime.Backend;
        backend.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Step();
        backend.PointerDown();
        Step();
        backend.PointerUp();
        Step();
    }

    /// <summary>A horizontal drag across the screen between two window x positions.</summary>
    public void Drag(float fromX, float toX, float y)
    {
        var backend = (HeadlessBackend)Runtime.Backend;
        backend.MovePointer(new Vector2(fromX, y));
        Step();
        backend.PointerDown();
        Step();
        for (var i = 1; i <= 6; i++)
        {
            backend.MovePointer(new Vector2(fromX + (toX - fromX) * i / 6f, y));
            Step();
        }
        backend.PointerUp();
        Step();
    }

    public void Dispose() => _engine.Dispose();
}

using System.Collections;
using System.Numerics;
using Container.PopupSystem;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Popup;

/// <summary>
/// The popup layer as the persistent scene builds it, run by the app driver over a small app of its own
/// (no server, no start-up flow), so each test drives popups as a user would: clicks, drags, restarts.
/// </summary>
public sealed class PopupStage : IDisposable
{
    const string SceneName = "PopupLayer";
    static HostPortraits? s_portraits;

    readonly bool _window;
    AppDriver _driver;

    public PopupStage(bool window = false)
    {
        _window = window;
        DataFolder = Directory.CreateTempSubdirectory("pemilumo-popup-").FullName;
        _driver = Start();
    }

    public AppDriver Driver => _driver;
    public EngineRuntime Runtime => _driver.Runtime;
    public string DataFolder { get; }
    public PopupManager Manager => PopupManager.Instance ?? throw new InvalidOperationException("no popup manager");
    public IReadOnlyList<string> Log => _driver.Log;

    /// <summary>The portraits are the same pictures every time; drawing them once keeps the tests quick.</summary>
    public static HostPortraits Portraits => s_portraits ??= HostPortraits.Render(PopupViewFactory.PORTRAIT_SIZE);

    /// <summary>An app whose only scene is the popup layer over a plain backdrop.</summary>
    sealed class PopupLayerApp : IEngineApp
    {
        public string FirstScene => SceneName;

        public void RegisterScenes(SceneRegistry registry) => registry.Register(SceneName, Build);

        static IEnumerator Build(SceneBuildContext context)
        {
            var backdrop = context.CreateRoot("Backdrop");
            backdrop.AddComponent<Canvas>();
            var fill = new GameObject("fill", backdrop);
            fill.Transform.Stretch();
            fill.AddComponent<Image>().Color = Color.FromHex("#BFE3F5");
            PopupViewFactory.Build(context, Portraits);
            yield break;
        }
    }

    AppDriver Start()
    {
        var driver = AppDriver.Start(new AppDriverOptions { App = new PopupLayerApp(), DataFolder = DataFolder, Window = _window, Hooks = [] });
        driver.RunUntil(() => PopupManager.Instance != null, 5, "the popup layer");
        return driver;
    }

    /// <summary>Stops the app and starts it again on the same data folder.</summary>
    public void Restart()
    {
        _driver.Dispose();
        _driver = Start();
    }

    public void Step(int frames = 1) => _driver.Step(frames);

    public void StepSeconds(double seconds) => _driver.Wait(seconds);

    public GameObject Find(string path) => _driver.Find(PopupViewFactory.CANVAS_NAME + "/" + path);

    public bool IsVisible(string path) => Find(path).ActiveInHierarchy;

    public string TextOf(string path) => Find(path).GetComponent<Text>()?.Value ?? throw new InvalidOperationException(path + " has no text");

    /// <summary>Presses and releases the pointer on the middle of an object that is on top, as a user would.</summary>
    public void Click(string path) => _driver.Click(Find(path));

    /// <summary>A horizontal drag between two window x positions.</summary>
    public void Drag(float fromX, float toX, float y) => _driver.Drag(new Vector2(fromX, y), new Vector2(toX, y));

    public string Screenshot(string path) => _driver.Screenshot(path);

    public void Dispose()
    {
        _driver.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
    }
}

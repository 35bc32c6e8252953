using Container.InfoSystem;
using Container.PopupSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Driver;
using UI;
using static Container.UtilSystem.MainEnumType;

namespace PemiLumo.App.Tests.Home;

/// <summary>
/// The whole app with its embedded server serving the sample books and the virtual camera showing one of their
/// covers, signed in and on the home screen; the steps the home screen tests share.
/// </summary>
public sealed class HomeApp : IDisposable
{
    public LoginApp App { get; }
    public AppDriver Driver => App.Driver;

    /// <param name="book">The book whose cover the virtual camera shows; 0 for a camera that shows nothing.</param>
    /// <param name="audioOutput">The sound output a window run plays into (a test's private sink); null = the default one.</param>
    /// <param name="hooks">Start-up hooks instead of the launcher's (a test's own sound devices).</param>
    public HomeApp(int book = 3, string? dataFolder = null, Action<ServerSettings>? configure = null, bool window = false, string? audioOutput = null,
        IEnumerable<Action<AppHost>>? hooks = null)
    {
        App = new LoginApp(s =>
        {
            s.ContentFolder = ServerStartup.FindContentFolder();
            configure?.Invoke(s);
        }, dataFolder, window, new DesktopOptions { Camera = book > 0 ? "virtual:" + book : "none", AudioOutput = audioOutput }, hooks: hooks);
    }

    public static ARUIController Screen => ARUIController.Instance ?? throw new InvalidOperationException("the home screen is not up");

    public IReadOnlyList<string> Log => Driver.Log;

    /// <summary>Signs a new parent in and waits for the home screen; the camera warning is answered when it shows.</summary>
    public HomeApp SignedIn(string? id = null)
    {
        App.ToLoginScreen().SignIn(id ?? App.NewParent()).UntilScene("ARMain", 30);
        return this;
    }

    /// <summary>Answers the camera warning (its box left ticked, so it does not come back).</summary>
    public HomeApp PastWarning()
    {
        App.Until(() => LoginApp.ShownPopupType == PopupType.TITLE_TOGGLE || Screen.b_isActiveARFound, "the camera warning or the camera", 30);
        if (LoginApp.ShownPopupType == PopupType.TITLE_TOGGLE) App.ClickPopupButton(1);
        return this;
    }

    /// <summary>Until the book menu has slid in completely.</summary>
    public HomeApp UntilMainView(double seconds = 30) =>
        Until(() => ARUIController.Instance is { CurrView: EARMainViewType.Main, gbj_arRoot.ActiveSelf: false }, "the book menu", seconds);

    /// <summary>Until the camera view is back and looking for a book.</summary>
    public HomeApp UntilCameraView(double seconds = 30) =>
        Until(() => ARUIController.Instance is { CurrView: EARMainViewType.AR, b_isActiveARFound: true } s && s.gbj_tavrinARManager!.ActiveSelf
            && !s.gbj_mainRoot.ActiveSelf, "the camera view", seconds);

    public HomeApp Until(Func<bool> condition, string what, double seconds = 30)
    {
        App.Until(condition, what, seconds);
        return this;
    }

    public HomeApp UntilLog(string line, int from = 0, double seconds = 30)
    {
        App.Until(() => Driver.Runtime.Log.Memory.IndexOf(line, from) >= 0, $"log \"{line}\"", seconds);
        return this;
    }

    public int LineOf(string line, int from = 0) => Driver.Runtime.Log.Memory.IndexOf(line, from);

    /// <summary>Runs an action inside the next frame, as a trackable's event runs: its awaits resume on the main thread.</summary>
    public HomeApp Do(Action action)
    {
        bool ran = false;
        Engine.MainThread.Run(() =>
        {
            ran = true;
            action();
        });
        Driver.Step();
        Assert.True(ran);
        return this;
    }

    public HomeApp Click(string path)
    {
        Driver.Click(path);
        return this;
    }

    public static BookInfoManager Books => BookInfoManager.Instance ?? throw new InvalidOperationException("no book information");

    public void Dispose() => App.Dispose();
}

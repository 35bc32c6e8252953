using Container.PopupSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Login;

/// <summary>
/// The whole app under the driver with its embedded server (fast password hashing, a clock the test moves),
/// plus the steps the sign-in tests share. Waits allow real time for the server's answers.
/// </summary>
public sealed class LoginApp : IDisposable
{
    public const string Password = "secret123";

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.FromHours(9)));
    public AppDriver Driver { get; }

    readonly Func<AppHost, ServerSettings> previousSettings;

    public LoginApp(Action<ServerSettings>? configure = null, string? dataFolder = null, bool window = false, DesktopOptions? options = null,
        string? title = null, IEnumerable<Action<AppHost>>? hooks = null)
    {
        previousSettings = ServerStartup.EmbeddedSettings;
        ServerStartup.EmbeddedSettings = host =>
        {
            var s = new ServerSettings
            {
                DataFolder = Path.Combine(host.DataFolder, "server"),
                ContentFolder = Path.Combine(host.DataFolder, "no-content"),
                Pbkdf2Iterations = 1000,
                Clock = Clock,
                TimeZone = "Asia/Seoul",
            };
            s.DemoAccount.Enabled = false;
            configure?.Invoke(s);
            return s;
        };
        Driver = AppDriver.Start(new AppDriverOptions { DataFolder = dataFolder, Window = window, Options = options ?? new DesktopOptions(), Title = title, Hooks = hooks });
    }

    public EmbeddedServer Server =>
        ((Task<EmbeddedServer>)Driver.Host.Values[ServerStartup.EMBEDDED_SERVER]).GetAwaiter().GetResult();

    /// <summary>A new integrated parent account with a service contract.</summary>
    public string NewParent(string? id = null)
    {
        id ??= "p" + Guid.NewGuid().ToString("N")[..9];
        var account = Server.Services.GetRequiredService<AccountService>()
            .CreateParentAsync(id, Password, "김보호", id + "@example.com", "", "", CancellationToken.None).GetAwaiter().GetResult();
        Assert.NotNull(account);
        return id;
    }

    public void CreateAccount(NewAccountRequest request) =>
        Server.Services.GetRequiredService<AccountService>().CreateAsync(request, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Steps frames until the condition holds, giving the server real time to answer.</summary>
    public LoginApp Until(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"not reached within {seconds} s: {what}\nlast log lines:\n  " + string.Join("\n  ", Driver.Log.TakeLast(20)));
            Driver.Step();
            Thread.Sleep(1);
        }
        return this;
    }

    /// <summary>A server of its own on a chosen port, stopped when the result is disposed.</summary>
    public static IDisposable StartServer(string folder, int port)
    {
        var settings = new ServerSettings { DataFolder = folder, ContentFolder = Path.Combine(folder, "no-content"), Pbkdf2Iterations = 1000 };
        settings.DemoAccount.Enabled = false;
        return new ServerLease(EmbeddedServer.StartAsync(settings, port: port).GetAwaiter().GetResult());
    }

    sealed class ServerLease(EmbeddedServer server) : IDisposable
    {
        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public static bool Loaded(string scene) => SceneManager.IsSceneLoaded(scene);

    public LoginApp UntilScene(string scene, double seconds = 15) => Until(() => Loaded(scene) && SceneManager.GetSceneByName(scene) is { IsLoaded: true }, "scene " + scene, seconds);

    public LoginApp UntilLog(string line, double seconds = 15) => Until(() => Driver.Runtime.Log.Memory.Contains(line), $"log \"{line}\"", seconds);

    /// <summary>
    /// Until the home screen's own first request (the content collection, which this server cannot serve) has been
    /// answered, and without the popup that answer leaves: a test that goes on from the home screen is not raced by it.
    /// </summary>
    public LoginApp UntilHomeSettled()
    {
        const string collection = "/api/contents/collection/";
        Until(() =>
        {
            var log = Driver.Log;
            int sent = log.ToList().FindIndex(l => l.StartsWith("ServiceAsync url : ") && l.Contains(collection));
            return sent >= 0 && log.Skip(sent + 1).Any(l => l.StartsWith("getResultCode resultCode : "));
        }, "the home screen's content request answered");
        Driver.Step(2);
        PopupManager.Instance?.Close();
        return this;
    }

    /// <summary>The popup on screen, or null.</summary>
    public static Container.PopupSystem.Popup? ShownPopup => PopupManager.Instance is { } p && p.IsShow() ? p.currentPopup : null;

    public static PopupType? ShownPopupType => ShownPopup != null ? PopupManager.Instance!.obj_myPopupType : null;

    public LoginApp UntilPopup(PopupType type, double seconds = 15) => Until(() => ShownPopupType == type, "popup " + type, seconds);

    /// <summary>Presses button 1 or 2 of the popup on screen, with the pointer.</summary>
    public LoginApp ClickPopupButton(int number)
    {
        var popup = ShownPopup ?? throw new InvalidOperationException("no popup is shown");
        var button = Descendant(popup.GameObject, "btn_" + number) ?? throw new InvalidOperationException($"popup {popup.GameObject.Path} has no btn_{number}");
        Driver.Click(button);
        return this;
    }

    static GameObject? Descendant(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            if (Descendant(child.GameObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Clicks into a field of the login screen and types.</summary>
    public LoginApp TypeInto(string path, string text)
    {
        Driver.Click(path);
        Driver.Type(text);
        return this;
    }

    /// <summary>The membership page's browser while one is open.</summary>
    public static PemiLumo.Engine.Web.ChromiumWebView Browser =>
        Container.WebViewSystem.WebviewManager.Instance?.Controller?.Current as PemiLumo.Engine.Web.ChromiumWebView
        ?? throw new InvalidOperationException("no membership page is open");

    /// <summary>Runs a step in the browser to its end while the app keeps drawing frames.</summary>
    public T InBrowser<T>(Func<PemiLumo.Engine.Web.ChromiumWebView, Task<T>> step, double seconds = 15)
    {
        var browser = Browser;
        var task = step(browser);
        Until(() => task.IsCompleted, "browser step", seconds);
        // A step that closes the page (a close button, a "close" or "back" message) may lose its own answer.
        if (task.IsFaulted && task.Exception!.InnerException is PemiLumo.Engine.Web.DevToolsException && !browser.IsOpen)
            return default!;
        return task.GetAwaiter().GetResult();
    }

    public void InBrowser(Func<PemiLumo.Engine.Web.ChromiumWebView, Task> step, double seconds = 15) =>
        InBrowser(async b => { await step(b); return true; }, seconds);

    /// <summary>A real click into a page field, then typing.</summary>
    public void FillInBrowser(string selector, string text) => InBrowser(async b =>
    {
        Assert.True(await b.ClickElementAsync(selector), "no element " + selector);
        await b.TypeAsync(text);
    });

    public int LoadsSoFar => Driver.Log.Count(l => l.StartsWith("WebView load finished : "));

    /// <summary>From a cold start to the login screen.</summary>
    public LoginApp ToLoginScreen() => UntilScene("Login", 30);

    /// <summary>Types the credentials, sets the auto-login box and presses the login button.</summary>
    public LoginApp SignIn(string id, string pw = Password, bool autoLogin = true)
    {
        TypeInto("Login/card/input_id", id);
        TypeInto("Login/card/input_pwd", pw);
        var box = Driver.Find<Toggle>("Login/card/tg_autoLogin");
        if (box.IsOn != autoLogin) Driver.Click("Login/card/tg_autoLogin");
        Driver.Click("Login/card/btn_login");
        return this;
    }

    public void Dispose()
    {
        Driver.Dispose();
        ServerStartup.EmbeddedSettings = previousSettings;
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using PemiLumo.Base;

namespace PemiLumo.Engine.Web;

/// <summary>
/// A web view in its own Chromium process (app mode, throwaway profile), driven over the DevTools protocol.
/// A browser fault ends only the view, never the app.
/// </summary>
public sealed partial class ChromiumWebView : IWebView
{
    readonly ChromiumOptions options;
    readonly WebViewBridge bridge;
    readonly SynchronizationContext? context;
    Process? browser;
    BrowserWatchdog? watchdog;
    bool leadsGroup;
    int browserPid;
    DevToolsConnection? connection;
    string? userDataDir;
    string? targetId;
    string? sessionId;
    int closed;
    TaskCompletionSource? finishing;
    int firstEntryId = -1;

    public ChromiumWebView(ChromiumOptions? options = null)
    {
        this.options = options ?? new ChromiumOptions();
        bridge = this.options.ResolveBridge();
        context = SynchronizationContext.Current;
    }

    public string? ScriptAfterLoad { get; set; }
    public bool IsOpen => connection is { IsOpen: true } && Volatile.Read(ref closed) == 0;

    /// <summary>Id of the browser process while it runs.</summary>
    public int? ProcessId => browser is { HasExited: false } ? browser.Id : null;

    /// <summary>The throwaway browser profile; deleted when the view closes.</summary>
    public string? ProfileDirectory => userDataDir;

    public event Action<string>? LoadFinished;
    public event Action<string>? MessageReceived;
    public event Action<int>? KeyCodeReceived;
    public event Action? Closed;

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex ListeningLine();

    public async Task OpenAsync(string url)
    {
        if (browser != null) throw new InvalidOperationException("This view is already open; make a new one for another page.");
        string exe = options.ExecutablePath ?? ChromiumLocator.Find()
            ?? throw new FileNotFoundException("No Chromium browser on PATH (Debian package: chromium).");
        userDataDir = ChromiumProfile.Create();
        StartBrowser(exe, userDataDir);
        AppDomain.CurrentDomain.ProcessExit += KillOnExit;
        try
        {
            Uri address;
            try
            {
                address = await ReadDevToolsAddressAsync(browser!).ConfigureAwait(false);
            }
            catch (BrowserEndedException)
            {
                // A browser that dies while starting (seen now and then on a busy machine) gets one more start.
                browser!.WaitForExit(1000);
                StopWatchdog();
                browser.Dispose();
                StartBrowser(exe, userDataDir);
                address = await ReadDevToolsAddressAsync(browser!).ConfigureAwait(false);
            }
            connection = new DevToolsConnection();
            connection.EventReceived += OnEvent;
            connection.Disconnected += () => _ = FinishAsync();
            await connection.ConnectAsync(address, TimeSpan.FromSeconds(10)).ConfigureAwait(false);
            await AttachToPageAsync().ConfigureAwait(false);
            await StartPageLoadedAsync().ConfigureAwait(false);
            await Session("Page.enable").ConfigureAwait(false);
            await Session("Runtime.enable").ConfigureAwait(false);
            await Session("Runtime.addBinding", new { name = bridge.BindingName }).ConfigureAwait(false);
            await Session("Runtime.addBinding", new { name = bridge.KeyBindingName }).ConfigureAwait(false);
            await Session("Page.addScriptToEvaluateOnNewDocument", new { source = bridge.InstallScript }).ConfigureAwait(false);
            await Session("Page.navigate", new { url }).ConfigureAwait(false);
        }
        catch
        {
            await CloseAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Starts the browser as the leader of a process group of its own (through setsid, when there is one), so the
    /// watchdog can end it with every process it started, and the watchdog with it.
    /// </summary>
    void StartBrowser(string exe, string profile)
    {
        var info = BuildStartInfo(exe, profile);
        string? setsid = ExecutableSearch.Find("setsid");
        leadsGroup = setsid != null;
        if (setsid != null)
        {
            info.ArgumentList.Insert(0, info.FileName);
            info.FileName = setsid;
        }
        browser = Process.Start(info) ?? throw new InvalidOperationException("The browser did not start.");
        browserPid = browser.Id;
        watchdog = BrowserWatchdog.Start(browserPid, profile);
    }

    void StopWatchdog()
    {
        watchdog?.Dispose();
        watchdog = null;
    }

    /// <summary>The watchdog of the browser while it runs (tests make it act as if the app had been killed).</summary>
    internal BrowserWatchdog? Watchdog => watchdog;

    /// <summary>
    /// The first page of the app window. An app window (<c>--app</c>: no tabs, no address bar) needs a real
    /// address to start on; the pages are then opened in this same window by navigating its one page target.
    /// </summary>
    public const string StartPage = "data:text/html,";

    ProcessStartInfo BuildStartInfo(string exe, string profile)
    {
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The browser's own texts (validation bubbles, error pages) in Korean, like the pages.
        info.Environment["LANGUAGE"] = ChromiumProfile.Language;
        // Its temporary files (the single-instance socket folder among them) go with the profile, not into /tmp,
        // where a browser that was killed would leave them.
        info.Environment["TMPDIR"] = ChromiumProfile.TempFolder(profile);
        string[] args =
        [
            "--app=" + StartPage,
            "--lang=" + ChromiumProfile.Language,
            "--user-data-dir=" + profile,
            "--remote-debugging-port=0",
            "--remote-debugging-address=127.0.0.1",
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-extensions",
            "--disable-sync",
            "--disable-background-networking",
            "--disable-component-update",
            "--password-store=basic",
            "--disable-default-apps",
            // No crash handler processes of their own, which would outlive a browser ended by its watchdog.
            "--disable-breakpad",
            "--disable-crash-reporter",
            "--hide-crash-restore-bubble",
            // A page restored from the back-forward cache fires no load event, and the script after load must run.
            // Translation and the password manager's offers are not wanted over a child's membership pages.
            "--disable-features=BackForwardCache,Translate,TranslateUI,PasswordManagerOnboarding",
            $"--window-size={options.Width},{options.Height}",
        ];
        foreach (var a in args) info.ArgumentList.Add(a);
        if (OperatingSystem.IsLinux() && geteuid() == 0)
        {
            info.ArgumentList.Add("--no-sandbox");
            info.ArgumentList.Add("--test-type");
        }
        if (options.ResolveHeadless()) info.ArgumentList.Add("--headless=new");
        return info;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    async Task<Uri> ReadDevToolsAddressAsync(Process process)
    {
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            // Keep draining stderr for the whole run, or the browser blocks on a full pipe.
            string last = "";
            while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                var m = ListeningLine().Match(line);
                if (m.Success) found.TrySetResult(new Uri(m.Groups[1].Value));
                else if (line.Length > 0) last = line;
            }
            found.TrySetException(new BrowserEndedException(last));
        });
        _ = process.StandardOutput.ReadToEndAsync();
        var done = await Task.WhenAny(found.Task, Task.Delay(options.StartTimeout)).ConfigureAwait(false);
        if (done != found.Task) throw new TimeoutException($"The browser did not open its DevTools port within {options.StartTimeout.TotalSeconds:0} s.");
        return await found.Task.ConfigureAwait(false);
    }

    async Task AttachToPageAsync()
    {
        var deadline = DateTime.UtcNow + options.StartTimeout;
        while (targetId == null)
        {
            var targets = await Browser("Target.getTargets").ConfigureAwait(false);
            foreach (var t in targets.GetProperty("targetInfos").EnumerateArray())
                if (t.GetProperty("type").GetString() == "page") { targetId = t.GetProperty("targetId").GetString(); break; }
            if (targetId != null) break;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The browser opened no page.");
            await Task.Delay(20).ConfigureAwait(false);
        }
        var attached = await Browser("Target.attachToTarget", new { targetId, flatten = true }).ConfigureAwait(false);
        sessionId = attached.GetProperty("sessionId").GetString();
    }

    /// <summary>
    /// Waits until the window's blank first page has loaded, so its load event cannot arrive after the page the
    /// view opens has begun to load and pass for that page's.
    /// </summary>
    async Task StartPageLoadedAsync()
    {
        var deadline = DateTime.UtcNow + options.StartTimeout;
        while (true)
        {
            var state = await Session("Runtime.evaluate", new { expression = "document.readyState + ' ' + location.href", returnByValue = true }).ConfigureAwait(false);
            if (state.TryGetProperty("result", out var r) && r.TryGetProperty("value", out var v) && v.GetString() == "complete " + StartPage) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The browser's first page did not load.");
            await Task.Delay(10).ConfigureAwait(false);
        }
    }

    Task<JsonElement> Browser(string method, object? parameters = null, TimeSpan? timeout = null) =>
        (connection ?? throw new InvalidOperationException("The view is not open.")).SendAsync(method, parameters, null, timeout);

    Task<JsonElement> Session(string method, object? parameters = null, TimeSpan? timeout = null) =>
        (connection ?? throw new InvalidOperationException("The view is not open.")).SendAsync(method, parameters, sessionId, timeout);

    void OnEvent(string method, JsonElement parameters, string? session)
    {
        switch (method)
        {
            case "Page.loadEventFired" when session == sessionId:
                _ = AfterLoadAsync();
                break;
            case "Runtime.bindingCalled" when session == sessionId && parameters.GetProperty("name").GetString() == bridge.BindingName:
                string path = parameters.GetProperty("payload").GetString() ?? "";
                Raise(() => MessageReceived?.Invoke(path));
                break;
            case "Runtime.bindingCalled" when session == sessionId && parameters.GetProperty("name").GetString() == bridge.KeyBindingName:
                if (int.TryParse(parameters.GetProperty("payload").GetString(), out int code))
                    Raise(() => KeyCodeReceived?.Invoke(code));
                break;
            case "Target.targetDestroyed" when parameters.GetProperty("targetId").GetString() == targetId:
            case "Target.detachedFromTarget" when parameters.TryGetProperty("sessionId", out var s) && s.GetString() == sessionId:
                _ = FinishAsync();
                break;
        }
    }

    async Task AfterLoadAsync()
    {
        try
        {
            string url = await GetUrlAsync().ConfigureAwait(false);
            // The window's blank first page is not one of the pages opened in it.
            if (url == StartPage) return;
            if (Volatile.Read(ref firstEntryId) < 0 && IsWebPage(url))
            {
                var history = await Session("Page.getNavigationHistory").ConfigureAwait(false);
                int index = history.GetProperty("currentIndex").GetInt32();
                Interlocked.CompareExchange(ref firstEntryId, history.GetProperty("entries")[index].GetProperty("id").GetInt32(), -1);
            }
            if (!string.IsNullOrEmpty(ScriptAfterLoad))
                await Session("Runtime.evaluate", new { expression = ScriptAfterLoad }).ConfigureAwait(false);
            // The browser drops clicks and keys sent to a page before its first paint is on screen, and on a busy
            // machine that paint can come well after the load event: the page is loaded for its users once it shows.
            await Session("Runtime.evaluate", new { expression = FirstPaintScript, awaitPromise = true }, FirstPaintWait + TimeSpan.FromSeconds(5))
                .ConfigureAwait(false);
            Raise(() => LoadFinished?.Invoke(url));
        }
        catch (DevToolsException) { /* the page went away while loading */ }
    }

    static readonly TimeSpan FirstPaintWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Resolves once the page's first paint has been shown (checked at every frame), or after <see cref="FirstPaintWait"/>
    /// for a page that paints nothing.
    /// </summary>
    static readonly string FirstPaintScript = $$"""
        new Promise((done) => {
          const shown = () => performance.getEntriesByType('paint').length > 0;
          const check = () => { if (shown()) done(true); else requestAnimationFrame(check); };
          setTimeout(() => done(false), {{(int)FirstPaintWait.TotalMilliseconds}});
          check();
        })
        """;

    void Raise(Action action)
    {
        if (context != null) context.Post(_ => action(), null);
        else action();
    }

    public async Task<string> GetUrlAsync()
    {
        var info = await Browser("Target.getTargetInfo", new { targetId }).ConfigureAwait(false);
        return info.GetProperty("targetInfo").GetProperty("url").GetString() ?? "";
    }

    public async Task<bool> BackAsync()
    {
        var history = await Session("Page.getNavigationHistory").ConfigureAwait(false);
        int current = history.GetProperty("currentIndex").GetInt32();
        var entries = history.GetProperty("entries");
        // Only pages opened after the first one count; what the browser had before it (a blank or new-tab page) does not.
        int first = 0;
        for (int i = 0; i < entries.GetArrayLength(); i++)
            if (entries[i].GetProperty("id").GetInt32() == Volatile.Read(ref firstEntryId)) { first = i; break; }
        if (current <= first) return false;
        var previous = entries[current - 1];
        if (!IsWebPage(previous.GetProperty("url").GetString())) return false;
        await Session("Page.navigateToHistoryEntry", new { entryId = previous.GetProperty("id").GetInt32() }).ConfigureAwait(false);
        return true;
    }

    static bool IsWebPage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Evaluates a script in the page and gives its value as JSON text.</summary>
    public async Task<string> EvaluateAsync(string expression)
    {
        var result = await Session("Runtime.evaluate", new { expression, returnByValue = true, awaitPromise = true }).ConfigureAwait(false);
        if (result.TryGetProperty("exceptionDetails", out var error))
            throw new DevToolsException("Runtime.evaluate", error.GetProperty("text").GetString() ?? "script error");
        var value = result.GetProperty("result");
        return value.TryGetProperty("value", out var v) ? v.GetRawText() : "null";
    }

    /// <summary>A real left click at page coordinates (CSS pixels), as a user's mouse makes it.</summary>
    public async Task ClickAsync(double x, double y)
    {
        await Session("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y }).ConfigureAwait(false);
        await Session("Input.dispatchMouseEvent", new { type = "mousePressed", x, y, button = "left", clickCount = 1 }).ConfigureAwait(false);
        try
        {
            await Session("Input.dispatchMouseEvent", new { type = "mouseReleased", x, y, button = "left", clickCount = 1 }).ConfigureAwait(false);
        }
        catch (DevToolsException) when (!IsOpen)
        {
            // The click closed the view (a close button does) before the browser confirmed the release.
        }
    }

    /// <summary>Clicks the middle of the first element matching a CSS selector; false when there is none.</summary>
    public async Task<bool> ClickElementAsync(string selector)
    {
        string json = await EvaluateAsync(
            $"(() => {{ const e = document.querySelector({JsonSerializer.Serialize(selector)}); if (!e) return null; e.scrollIntoView({{block:'center'}}); const r = e.getBoundingClientRect(); return [r.left + r.width / 2, r.top + r.height / 2]; }})()")
            .ConfigureAwait(false);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
        await ClickAsync(doc.RootElement[0].GetDouble(), doc.RootElement[1].GetDouble()).ConfigureAwait(false);
        return true;
    }

    /// <summary>A real key press and release (DOM key name such as "Escape" or "Enter").</summary>
    public async Task PressKeyAsync(string key)
    {
        int code = key switch { "Escape" => 27, "Enter" => 13, "Tab" => 9, "Backspace" => 8, _ => 0 };
        await Session("Input.dispatchKeyEvent", new { type = "rawKeyDown", key, windowsVirtualKeyCode = code, code = key }).ConfigureAwait(false);
        try
        {
            await Session("Input.dispatchKeyEvent", new { type = "keyUp", key, windowsVirtualKeyCode = code, code = key }).ConfigureAwait(false);
        }
        catch (DevToolsException) when (!IsOpen)
        {
            // The key closed the view (Escape does); there is nothing left to release it in.
        }
    }

    /// <summary>Types text into the focused element as key input.</summary>
    public Task TypeAsync(string text) => Session("Input.insertText", new { text });

    public async Task CloseAsync()
    {
        if (connection is { IsOpen: true } && targetId != null)
        {
            try { await Browser("Target.closeTarget", new { targetId }, TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
            catch (DevToolsException) { }
            try { await Browser("Browser.close", null, TimeSpan.FromSeconds(1)).ConfigureAwait(false); }
            catch (DevToolsException) { }
        }
        await FinishAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Ends the browser, its watchdog and its profile once, whoever asks first (a close, the browser's own end, a
    /// lost connection); every caller waits until that is done, so a view closed or disposed while the browser is
    /// already going leaves nothing running and no profile behind.
    /// </summary>
    Task FinishAsync()
    {
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = Interlocked.CompareExchange(ref finishing, mine, null);
        return first != null ? first.Task : FinishOnceAsync(mine);
    }

    async Task FinishOnceAsync(TaskCompletionSource done)
    {
        Volatile.Write(ref closed, 1);
        try
        {
            if (browser != null)
            {
                using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                try { await browser.WaitForExitAsync(exit.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { KillTree(); }
                AppDomain.CurrentDomain.ProcessExit -= KillOnExit;
                // Its helpers (renderers, the network service) can outlive the main process by a moment and still write
                // into the profile, which then cannot be deleted whole.
                await EndGroupAsync().ConfigureAwait(false);
            }
        }
        finally
        {
            try
            {
                // The browser is gone: its watchdog has nothing left to end.
                StopWatchdog();
                if (connection != null) await connection.DisposeAsync().ConfigureAwait(false);
                ChromiumProfile.Delete(userDataDir);
                Raise(() => Closed?.Invoke());
            }
            finally
            {
                done.TrySetResult();
            }
        }
    }

    void KillOnExit(object? sender, EventArgs e) => KillTree();

    void KillTree()
    {
        try { if (browser is { HasExited: false }) browser.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Ends what is left of the browser's process group and waits until none of it runs.</summary>
    async Task EndGroupAsync()
    {
        if (!leadsGroup || browserPid == 0 || !OperatingSystem.IsLinux()) return;
        int group = browserPid;
        if (kill(-group, SigKill) != 0) return;
        // Killed processes of a busy machine can take a while to go; their zombies, left for init to collect, do not count.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (kill(-group, 0) == 0 && ProcessGroup.LiveMembers(group).Count > 0 && DateTime.UtcNow < deadline)
            await Task.Delay(20).ConfigureAwait(false);
    }

    const int SigKill = 9;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public async ValueTask DisposeAsync()
    {
        await CloseAsync().ConfigureAwait(false);
        browser?.Dispose();
    }
}

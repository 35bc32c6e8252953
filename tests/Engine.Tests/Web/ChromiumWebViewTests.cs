/*
 * Exercises ChromiumWebView with a running browser: page messages, keys, history, window, language
 * and the end of its processes. xunit makes a new instance for each test, so each has its own
 * server, browser and lists. InitializeAsync opens /first and returns only after its load was
 * reported, so a test body starts with one entry in loads and the close script already in place.
 * Events arrive on their own schedule; tests therefore act, wait with Until for the list to grow,
 * and only then assert. DisposeAsync ends the view before the server it reads from.
 */
using System.Diagnostics;
using PemiLumo.Engine.Web;

namespace PemiLumo.Engine.Tests.Web;

/// <summary>Drives the real browser against pages served on 127.0.0.1.</summary>
[Collection("browser")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xunit disposes the view and the server through IAsyncLifetime.DisposeAsync")]
public sealed class ChromiumWebViewTests : IAsyncLifetime
{
    readonly LocalPageServer server = new();
    // Names of the test's own: the engine knows none of its own.
    readonly ChromiumWebView view = new(new ChromiumOptions { Bridge = new WebViewBridge("storybook", "storyBridge", "storyApp") });
    /// <summary>
    /// The event handlers add to this list and to loads while the test reads them, so additions and
    /// Count lock the list itself. Direct reads come after Until has seen the expected count.
    /// </summary>
    readonly List<string> messages = [];
    readonly List<string> loads = [];

    const string Page = """
        <!doctype html><html><head><meta charset="utf-8"><title>first</title></head><body style="margin:0">
        <button class="btn_close" style="position:absolute;left:10px;top:10px;width:120px;height:60px">닫기</button>
        <button id="by-location" style="position:absolute;left:10px;top:100px;width:120px;height:60px"
          onclick="location.href='storybook://back'">back</button>
        <a id="by-link" href="storybook://close" style="position:absolute;left:10px;top:200px">link</a>
        <button id="by-call" style="position:absolute;left:10px;top:300px;width:120px;height:60px"
          onclick="window.storyApp.postMessage('hello')">call</button>
        <button id="by-global" style="position:absolute;left:10px;top:400px;width:120px;height:60px"
          onclick="window.storyBridge('back')">global</button>
        <button id="encoded" style="position:absolute;left:10px;top:500px;width:120px;height:60px"
          onclick="location.href='storybook://' + encodeURIComponent('a b')">encoded</button>
        <a id="next" href="/second" style="position:absolute;left:200px;top:10px">next</a>
        </body></html>
        """;

    // The same close-button wiring the app injects after each load.
    const string CloseScript = """
        (() => { const b = document.getElementsByClassName('btn_close')[0]; if (b) b.addEventListener('click', () => { location.href = 'storybook://close'; }); document.title = 'injected'; })();
        """;

    /// <summary>
    /// The pages, the script and the handlers are set before OpenAsync, because the first load may
    /// finish before that call returns; a handler added later could miss it and the wait would time
    /// out.
    /// </summary>
    public async Task InitializeAsync()
    {
        server.MapText("/first", Page);
        server.MapText("/second", "<!doctype html><title>second</title><p>두 번째</p>");
        view.ScriptAfterLoad = CloseScript;
        view.MessageReceived += m => { lock (messages) messages.Add(m); };
        view.LoadFinished += u => { lock (loads) loads.Add(u); };
        await view.OpenAsync(server.Url("/first"));
        await Until(() => Count(loads) >= 1, "first load");
    }

    public async Task DisposeAsync()
    {
        await view.DisposeAsync();
        server.Dispose();
    }

    int Count(List<string> list) { lock (list) return list.Count; }

    /// <summary>
    /// Polls every 10 ms and checks the condition before the clock, so a condition that already
    /// holds passes without delay. On timeout the exception names what was awaited, which tells
    /// apart the several waits of one test.
    /// </summary>
    static async Task Until(Func<bool> condition, string what, int ms = 8000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) throw new TimeoutException("waited for " + what);
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task The_script_runs_after_load_and_the_url_is_the_page()
    {
        Assert.Equal(server.Url("/first"), loads[0]);
        Assert.Equal(server.Url("/first"), await view.GetUrlAsync());
        // EvaluateAsync gives the result as JSON text, hence the quotes inside the expected
        // string. The page's own title is "first", so "injected" proves that the script ran.
        Assert.Equal("\"injected\"", await view.EvaluateAsync("document.title"));
    }

    [Theory]
    [InlineData(".btn_close", "close")]
    [InlineData("#by-location", "back")]
    [InlineData("#by-link", "close")]
    [InlineData("#by-call", "hello")]
    [InlineData("#by-global", "back")]
    [InlineData("#encoded", "a b")]
    public async Task A_real_click_delivers_the_page_message(string selector, string expected)
    {
        Assert.True(await view.ClickElementAsync(selector));
        await Until(() => Count(messages) >= 1, "message");
        // Comparing the whole list also catches a message delivered twice, if the second is there
        // by now.
        Assert.Equal([expected], messages);
        // Navigating to the storybook scheme must be taken as a message only; the page itself has
        // to stay where it was.
        Assert.Equal(server.Url("/first"), await view.GetUrlAsync());
    }

    [Fact]
    public async Task Escape_in_the_page_reports_the_back_key()
    {
        var codes = new List<int>();
        view.KeyCodeReceived += codes.Add;
        await view.PressKeyAsync("Escape");
        await Until(() => codes.Count >= 1, "key code");
        Assert.Equal([WebViewBridge.BackKeyCode], codes);
    }

    [Fact]
    public async Task Back_returns_to_the_previous_page_and_reports_when_there_is_none()
    {
        // The page opened by InitializeAsync has nothing before it in the history, so false is the
        // answer that tells the caller there is no way back.
        Assert.False(await view.BackAsync());
        Assert.True(await view.ClickElementAsync("#next"));
        // The count goes on from the load seen in InitializeAsync: 1 for /first, 2 after the link,
        // 3 after going back. Waiting for a smaller number would pass at once and read the old
        // page's address.
        await Until(() => Count(loads) >= 2, "second load");
        Assert.Equal(server.Url("/second"), await view.GetUrlAsync());
        Assert.Equal("\"injected\"", await view.EvaluateAsync("document.title"));
        Assert.True(await view.BackAsync());
        await Until(() => Count(loads) >= 3, "load after back");
        Assert.Equal(server.Url("/first"), await view.GetUrlAsync());
    }

    [Fact]
    public async Task Close_ends_the_browser_and_removes_its_profile()
    {
        // The ids and the profile path are taken while the browser runs, so the checks after the
        // close do not depend on what the view still reports.
        int pid = view.ProcessId ?? throw new InvalidOperationException("no browser process");
        int watchdog = view.Watchdog!.ProcessId;
        string profile = view.ProfileDirectory!;
        Assert.True(Directory.Exists(profile));
        // The browser's own temporary files (its single-instance socket) are kept in the profile, not in /tmp.
        Assert.NotEmpty(Directory.EnumerateDirectories(Path.Combine(profile, "tmp"), "org.chromium.*"));
        bool closedRaised = false;
        view.Closed += () => closedRaised = true;
        // The browser ends as its window closes, and the view hears of it while the close is still under way: the
        // close is over only when everything is gone, whichever of the two began the ending.
        await view.CloseAsync();
        Assert.False(view.IsOpen);
        // GetProcessById throws ArgumentException for an id that no running process has, so the
        // exception is the proof that the browser is gone. The group check after it covers child
        // processes that could outlive the main one.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(pid));
        Assert.Empty(ProcessGroup.LiveMembers(pid));
        Assert.False(Running(watchdog), "the watchdog still runs and would act on the browser's id later");
        Assert.False(Directory.Exists(profile));
        // The event is awaited rather than asserted directly, since it may be raised after
        // CloseAsync has returned.
        await Until(() => closedRaised, "closed event");
    }

    [Fact]
    public async Task The_page_shows_in_an_app_window_without_tabs_or_address_bar_and_asks_for_Korean()
    {
        // A tab strip and an address bar would take about 90 pixels above the page.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            Assert.True(int.Parse(await view.EvaluateAsync("window.outerHeight - window.innerHeight")) < 40, "the window has browser bars");
        // Both values are JSON text: a string starts with a quote and a list with a bracket and a
        // quote. The first check accepts "ko" as well as "ko-KR"; the second wants ko-KR at the
        // head of the list.
        Assert.StartsWith("\"ko", await view.EvaluateAsync("navigator.language"));
        Assert.StartsWith("[\"ko-KR\"", await view.EvaluateAsync("navigator.languages"));
        Assert.Equal(server.Url("/first"), await view.GetUrlAsync());
    }

    [Fact]
    public async Task When_the_app_ends_without_closing_the_view_its_watchdog_ends_the_browser_and_removes_the_profile()
    {
        int pid = view.ProcessId ?? throw new InvalidOperationException("no browser process");
        string profile = view.ProfileDirectory!;
        int watchdog = view.Watchdog!.ProcessId;
        // What the kernel does for the watchdog when the app is killed: the app's end of its pipe closes.
        view.Watchdog.ReleaseAsIfEnded();
        // The browser must go first, as the watchdog's last work, deleting the profile, comes
        // after it. Asserting on the folder before the watchdog has ended would race with that
        // deletion.
        await Until(() => !Running(pid), "browser ended", 15000);
        // The watchdog waits for the browser's last processes to go and then deletes the profile, retrying for a
        // while, before it ends: a deadline long enough for that on a busy machine.
        await Until(() => !Running(watchdog), "the watchdog done", 30000);
        Assert.Empty(ProcessGroup.LiveMembers(pid));
        // The message is built even when the assertion holds, so it asks again whether the folder
        // exists; listing a missing folder would throw and fail a good run. At most eight leftover
        // paths are shown.
        Assert.False(Directory.Exists(profile), "profile left: " + string.Join(", ", Directory.Exists(profile) ? Directory.EnumerateFileSystemEntries(profile, "*", SearchOption.AllDirectories).Take(8) : []));
    }

    /// <summary>
    /// An id that is already gone makes GetProcessById throw, and a process that ended but can
    /// still be opened is caught by HasExited; both count as not running.
    /// </summary>
    static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}

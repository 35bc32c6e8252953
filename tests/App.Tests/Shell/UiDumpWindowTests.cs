/*
 * Drives the app in a real window, once inside the test process and once as a separate dotnet
 * process that is killed. Both tests learn what is on the screen from the JSON file the app
 * writes, and act on it through xdotool. In the first, Until lets the driver run the app between
 * reads; in the second, WaitFor only sleeps, since that app runs by itself. In both, a lookup that
 * returns null means "not yet", and polling goes on until it returns a value or the time is up.
 */
using System.Diagnostics;
using System.Text.Json;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

/// <summary>
/// --ui-dump as a driver outside the process uses it: buttons found by their text in the dump and clicked with
/// xdotool at the rectangle it gives.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UiDumpWindowTests
{
    /// <summary>One element of the dump.</summary>
    public sealed record Element(string path, string text, int x, int y, int w, int h, bool interactable)
    {
        /// <summary>
        /// Divides by a float, so an odd size keeps its half: x 100 and w 51 give 125.5.
        /// </summary>
        public System.Numerics.Vector2 Centre => new(x + w / 2f, y + h / 2f);
    }

    [WindowFact]
    public void Buttons_found_by_their_text_in_the_dump_are_clicked_from_outside_and_the_dump_follows_the_screen()
    {
        // The window is found by its title, so a title unique to this run keeps the clicks off
        // another run's window.
        var title = $"ui-dump-{Guid.NewGuid():N}";
        var dump = Path.Combine(Path.GetTempPath(), $"pemilumo-ui-{Guid.NewGuid():N}.json");
        try
        {
            using var app = new LoginApp(window: true, title: title, options: new DesktopOptions { UiDump = dump });
            var d = app.Driver;
            Until(d, dump, s => s.Scene == "Intro" ? s : null, "the intro in the dump");
            var exit = Until(d, dump, s => s.Scene == "Login" ? Find(s, "끝내기") : null, "the exit button in the dump");
            // Later clicks reuse this rectangle, so the button must be usable, and the right one,
            // before the test goes on.
            Assert.True(exit.interactable);
            Assert.Equal("Login/btn_exit", exit.path);

            // The password field shows its mask, never the characters.
            var field = Until(d, dump, s => s.Elements.FirstOrDefault(e => e.path == "Login/card/input_pwd"), "the password field");
            Xdotool.Run(d, [.. Xdotool.PointAt(title, field.Centre), "click", "1", "type", "--delay", "20", "pw12"]);
            // Four typed characters must give exactly four stars; the wait covers the delay
            // between the key presses and the next dump.
            Until(d, dump, s => s.Elements.FirstOrDefault(e => e.path == "Login/card/input_pwd" && e.text == "****"), "the mask in the dump");

            Xdotool.Run(d, [.. Xdotool.PointAt(title, exit.Centre), "click", "1"]);
            var refuse = Until(d, dump, s => Find(s, "아니요"), "the exit question's 아니요 in the dump");
            // Under the popup the screen's buttons are still shown, but a click no longer reaches them.
            var covered = Read(dump)!.Elements.Single(e => e.path == "Login/card/btn_login");
            Assert.False(covered.interactable);

            Xdotool.Run(d, [.. Xdotool.PointAt(title, refuse.Centre), "click", "1"]);
            // Both conditions are needed: the exit button must be usable again and the question's
            // own button gone, since either alone could hold while the screen is changing.
            Until(d, dump, s => Find(s, "끝내기") is { interactable: true } && Find(s, "아니요") == null ? Find(s, "끝내기") : null, "the question gone");
            Assert.True(LoginApp.Loaded("Login"));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    [WindowFact]
    public void Killing_the_app_with_its_membership_page_open_ends_the_browser_and_removes_its_profile()
    {
        var data = TestFolders.Create("pemilumo-kill-");
        var dump = Path.Combine(data, "ui.json");
        var launcher = Path.Combine(RepoRoot.Path, "src", "Desktop", "bin", "Release", "net10.0", "PemiLumo.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each value as one argument, so a path with spaces needs no quoting.
        foreach (var a in new[] { launcher, "--data", data, "--ui-dump", dump }) info.ArgumentList.Add(a);
        using var app = Process.Start(info)!;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        app.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        // Nothing is kept from the error stream, but it must still be drained: a full pipe would
        // block the app in its next write.
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            // The scene is checked before the text, so the same words on another screen would not
            // be taken for the link.
            var join = WaitFor(() => Read(dump) is { Scene: "Login" } s ? Find(s, "학부모 회원가입") : null, "the sign-up link in the dump");
            // The dump's rectangles are in the window's pixels, wherever the window stands on the screen.
            XdotoolOutside("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(), ".", "windowfocus", "--sync", "%1",
                "mousemove", "--window", "%1", Xdotool.Pixel(join.Centre.X), Xdotool.Pixel(join.Centre.Y), "click", "1");
            // WaitFor needs a reference type and treats null as "not yet", so an empty string
            // stands for "done" where there is no value to return.
            WaitFor(() => log.Any(l => l.Contains("WebView load finished")) ? "" : null, "the sign-up page loaded");
            // The space after the process id matters: without it, id 123 would also match a
            // profile owned by 1234.
            var profile = WaitFor(() => Directory.EnumerateDirectories(Path.GetTempPath(), "webview-*")
                .FirstOrDefault(p => File.Exists(Path.Combine(p, "owner")) && File.ReadAllText(Path.Combine(p, "owner")).StartsWith(app.Id + " ")), "the page's profile");
            // Shows that a browser really uses the profile; otherwise the check for no browsers
            // after the kill would prove nothing.
            Assert.NotEmpty(Browsers(profile));

            // Kills the app's process alone, not its tree, so the browser's end is not the test's
            // own doing.
            app.Kill();
            WaitFor(() => Browsers(profile).Count == 0 && !Directory.Exists(profile) ? "" : null, "browser and profile gone after kill -9");
        }
        finally
        {
            // Reached with the app alive only when a step above failed; then the whole tree goes,
            // so that no browser outlives the test.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            TestFolders.Delete(data);
        }
    }

    /// <summary>Processes whose command line names the profile.</summary>
    static List<int> Browsers(string profile) =>
        Directory.EnumerateDirectories("/proc").Select(Path.GetFileName).Where(n => int.TryParse(n, out _))
            .Where(pid => { try { return File.ReadAllText($"/proc/{pid}/cmdline").Contains("--user-data-dir=" + profile); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; } })
            .Select(int.Parse!).ToList();

    sealed record Screen(string Scene, List<Element> Elements);

    /// <summary>
    /// Null means that the dump does not exist yet, which is normal until the app has written it
    /// for the first time. Other exceptions go on to the caller.
    /// </summary>
    static Screen? Read(string dump)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            return new Screen(root.GetProperty("scene").GetString()!, root.GetProperty("elements").Deserialize<List<Element>>()!);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Elements that cannot be clicked are passed over, so a button covered by a popup is not found
    /// here. Among several with the same text, the last in the dump wins.
    /// </summary>
    static Element? Find(Screen s, string text) => s.Elements.LastOrDefault(e => e.text == text && e.interactable);

    /// <summary>
    /// The lambda stores what it found in a captured variable, because RunUntil only takes a yes or
    /// no. The value returned therefore comes from the very dump that ended the wait.
    /// </summary>
    static T Until<T>(AppDriver d, string dump, Func<Screen, T?> look, string what) where T : class
    {
        T? found = null;
        d.RunUntil(() => Read(dump) is { } s && (found = look(s)) != null, 30, what);
        return found!;
    }

    /// <summary>
    /// Measures real time and looks about every 20 ms; running out of time throws with the name of
    /// what was awaited.
    /// </summary>
    static T WaitFor<T>(Func<T?> look, string what, double seconds = 60) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (look() is { } found) return found;
            Thread.Sleep(20);
        }
        throw new TimeoutException("not reached: " + what);
    }

    static void XdotoolOutside(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // ExitCode may only be read once the process has ended, so the wait comes first in the
        // condition.
        Assert.True(p.WaitForExit(15_000) && p.ExitCode == 0, p.StandardError.ReadToEnd());
    }
}

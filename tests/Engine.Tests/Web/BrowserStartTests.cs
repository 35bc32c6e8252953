/*
 * Checks how ChromiumWebView copes when the browser process ends before it is ready. FlakyLauncher
 * writes a shell script that stands in for the browser and keeps its run number in a file, so a
 * test can choose how many starts fail and afterwards read how many were tried. The count file and
 * the script live in a temporary folder that belongs to one test instance, so counts do not carry
 * over between tests.
 */
using PemiLumo.Engine.Web;

namespace PemiLumo.Engine.Tests.Web;

/// <summary>Starting the browser when its first start fails.</summary>
[Collection("browser")]
public sealed class BrowserStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("pemilumo-flaky-browser-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A launcher that fails as told on its first calls and then runs the real browser.</summary>
    string FlakyLauncher(int failures)
    {
        string real = ChromiumLocator.Find() ?? throw new InvalidOperationException("chromium is not installed");
        string script = Path.Combine(dir, "browser");
        // The run number is raised before the failure check, so failed starts count too. With
        // failures 1, the first run reads 0, stores 1 and exits; the second reads 1, stores 2 and
        // becomes the browser through exec, keeping the process id.
        File.WriteAllText(script, $"""
            #!/bin/sh
            n=$(cat "{dir}/count" 2>/dev/null || echo 0); echo $((n + 1)) > "{dir}/count"
            if [ "$n" -lt {failures} ]; then echo "start failed $n" >&2; exit 1; fi
            exec "{real}" "$@"
            """);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    [Fact]
    public async Task A_browser_that_dies_while_starting_is_started_once_more()
    {
        using var server = new LocalPageServer();
        server.MapText("/", "<!doctype html><title>ok</title>");
        await using var view = new ChromiumWebView(new ChromiumOptions { ExecutablePath = FlakyLauncher(failures: 1) });
        await view.OpenAsync(server.Url("/"));
        Assert.Equal("2", File.ReadAllText(Path.Combine(dir, "count")).Trim());
    }

    [Fact]
    public async Task A_browser_that_keeps_dying_reports_its_last_words()
    {
        await using var view = new ChromiumWebView(new ChromiumOptions { ExecutablePath = FlakyLauncher(failures: 2) });
        // Both allowed starts fail here, with n at 0 and then 1, so the message must carry the
        // second run's text.
        var e = await Assert.ThrowsAsync<BrowserEndedException>(() => view.OpenAsync("about:blank"));
        Assert.Contains("start failed 1", e.Message);
    }
}

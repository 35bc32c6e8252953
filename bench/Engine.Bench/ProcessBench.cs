using System.Diagnostics;
using System.Text.RegularExpressions;

namespace PemiLumo.Engine.Bench;

/// <summary>Measures the launcher as a separate process: start to first drawn frame, and resident memory after the intro.</summary>
internal static partial class ProcessBench
{
    /// <summary>Milliseconds from process start to the first drawn frame, as the app logs it; the median of some runs.</summary>
    public static double FirstFrameMs(string launcherDll, int runs = 5)
    {
        var results = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("pemilumo-bench-start-").FullName;
            var output = RunToEnd(launcherDll, ["--frames", "2", "--data", data]);
            Directory.Delete(data, true);
            var m = FirstFrame().Match(output);
            if (!m.Success) throw new InvalidOperationException("no first-frame line in the app's output:\n" + output);
            results.Add(double.Parse(m.Groups[1].Value));
        }
        return Percentiles.Of(results, 50);
    }

    /// <summary>
    /// Milliseconds of wall clock from starting a command to the app's "First frame drawn" line (the window is on
    /// screen), and the figure that line gives (counted from the program's own start).
    /// </summary>
    public static (double Wall, double Logged) UntilFirstFrame(string file, IEnumerable<string> args)
    {
        var data = Directory.CreateTempSubdirectory("pemilumo-bench-run-").FullName;
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Concat(["--frames", "3", "--data", data])) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        (double, double)? result = null;
        while (p.StandardOutput.ReadLine() is { } line)
            if (result == null && FirstFrame().Match(line) is { Success: true } m)
                result = (watch.Elapsed.TotalMilliseconds, double.Parse(m.Groups[1].Value));
        p.WaitForExit();
        Directory.Delete(data, true);
        return result ?? throw new InvalidOperationException($"{file} logged no first frame:\n{errors.Result}");
    }

    /// <summary>
    /// scripts/run on an up-to-date checkout against the built program run directly, in turn (A B A B ...), after one
    /// warm-up of each: medians of the wall clock to the first frame, and of the script's own time before the program.
    /// </summary>
    public static (double Script, double Direct, double ScriptLogged, double DirectLogged) RunScriptVsDirect(string root, string launcherDll, int runs = 5)
    {
        var script = Path.Combine(root, "scripts", "run");
        UntilFirstFrame(script, []);
        UntilFirstFrame("dotnet", [launcherDll]);
        var a = new List<(double Wall, double Logged)>();
        var b = new List<(double Wall, double Logged)>();
        for (var i = 0; i < runs; i++)
        {
            a.Add(UntilFirstFrame(script, []));
            b.Add(UntilFirstFrame("dotnet", [launcherDll]));
        }
        return (Percentiles.Of(a.Select(x => x.Wall).ToList(), 50), Percentiles.Of(b.Select(x => x.Wall).ToList(), 50),
            Percentiles.Of(a.Select(x => x.Logged).ToList(), 50), Percentiles.Of(b.Select(x => x.Logged).ToList(), 50));
    }

    /// <summary>Median resident memory (MB) of the windowed launcher once the intro has played, over some runs.</summary>
    public static double RssAfterIntroMb(string launcherDll, int runs = 3) =>
        Percentiles.Of(Enumerable.Range(0, runs).Select(_ => RssAfterIntroOnceMb(launcherDll)).ToList(), 50);

    /// <summary>
    /// Medians, over some runs, of the memory report of this benchmark's own process hosting the app (and the embedded
    /// server when asked), taken once the intro has played.
    /// </summary>
    public static Dictionary<string, double> InProcessReport(bool withServer, int runs = 3)
    {
        var self = typeof(ProcessBench).Assembly.Location;
        var reports = new List<Dictionary<string, double>>();
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("pemilumo-bench-rss-").FullName;
            string[] args = withServer ? ["app", "--with-server", data] : ["app", data];
            var output = RunToEnd(self, args);
            Directory.Delete(data, true);
            var line = output.Split('\n').FirstOrDefault(l => l.Contains(MemoryReport.Prefix))
                ?? throw new InvalidOperationException("no memory report in the child's output:\n" + output);
            reports.Add(MemoryReport.Parse(line));
        }
        return reports[0].Keys.ToDictionary(k => k, k => Percentiles.Of(reports.Select(r => r[k]).ToList(), 50));
    }

    /// <summary>Resident memory (MB) of the windowed app once the intro has played: 7 s after it logs "showIntro" (two logos, 6 s).</summary>
    public static double RssAfterIntroOnceMb(string launcherDll, string line = "showIntro", double settleSeconds = 7, int timeoutSeconds = 60) =>
        AtLogLine(launcherDll, [], line, timeoutSeconds, p =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            var status = File.ReadAllText($"/proc/{p.Id}/status");
            return double.Parse(VmRss().Match(status).Groups[1].Value) / 1024.0;
        });

    /// <summary>
    /// Starts the launcher with a temp data folder, measures it once it logs <paramref name="line"/> (its output is
    /// drained meanwhile), then ends it and deletes the folder.
    /// </summary>
    public static T AtLogLine<T>(string launcherDll, IEnumerable<string> args, string line, int timeoutSeconds, Func<Process, T> measure)
    {
        var data = Directory.CreateTempSubdirectory("pemilumo-bench-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(launcherDll);
        foreach (var a in args.Concat(["--data", data])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        try
        {
            while (DateTime.UtcNow < deadline && p.StandardOutput.ReadLine() is { } l)
            {
                if (!l.Contains(line)) continue;
                // Keep reading the log so the app never blocks on a full pipe.
                _ = Task.Run(() => { while (p.StandardOutput.ReadLine() != null) { } });
                return measure(p);
            }
            throw new TimeoutException($"the app did not log \"{line}\" within {timeoutSeconds} s");
        }
        finally
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            Directory.Delete(data, true);
        }
    }

    private static string RunToEnd(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    [GeneratedRegex(@"First frame drawn : (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"VmRSS:\s+(\d+) kB")]
    private static partial Regex VmRss();
}

using System.Diagnostics;

namespace PemiLumo.Engine.Bench;

/// <summary>
/// CPU the windowed launcher burns while a screen sits still: started as its own process, left alone once it logs
/// the line of the screen, then its threads' user + system time is read from /proc over some seconds.
/// </summary>
internal static class IdleCpuBench
{
    /// <summary>One screen: how to reach it and the log line that says it is up.</summary>
    public sealed record Screen(string Name, string[] Args, string ReadyLine);

    public static readonly Screen[] Screens =
    [
        new("login screen", [], "Login screen shown"),
        new("ARMain, virtual camera", ["--scene", "ARMain", "--camera", "virtual:1"], "TavrinARManager camera started"),
    ];

    /// <summary>Per cent of one core over the window: the whole process, its main thread, and software GL's workers.</summary>
    public sealed record Result(double Process, double MainThread, double SoftwareGl, int SoftwareGlThreads, double OtherThreads);

    public static Result Measure(string launcherDll, Screen screen, double seconds = 10, double settleSeconds = 2, int timeoutSeconds = 90) =>
        ProcessBench.AtLogLine(launcherDll, screen.Args, screen.ReadyLine, timeoutSeconds, p =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            var before = Sample(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = Sample(p.Id);
            return Compare(p.Id, before, after, watch.Elapsed.TotalSeconds);
        });

    private sealed record Snapshot(long ProcessTicks, Dictionary<int, (string Name, long Ticks)> Threads);

    private static Snapshot Sample(int pid)
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var tid = int.Parse(Path.GetFileName(dir));
                threads[tid] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), Ticks(File.ReadAllText(Path.Combine(dir, "stat"))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a thread that ended meanwhile
        }
        return new Snapshot(Ticks(File.ReadAllText($"/proc/{pid}/stat")), threads);
    }

    /// <summary>utime + stime of a /proc stat line (fields 14 and 15; the command name in parentheses may hold spaces).</summary>
    private static long Ticks(string stat)
    {
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11]) + long.Parse(f[12]);
    }

    private static Result Compare(int pid, Snapshot before, Snapshot after, double wallSeconds)
    {
        double Pct(long ticks) => ticks * 100.0 / TicksPerSecond / wallSeconds;
        long Delta(int tid) => after.Threads[tid].Ticks - (before.Threads.TryGetValue(tid, out var b) ? b.Ticks : 0);
        var main = after.Threads.ContainsKey(pid) ? Delta(pid) : 0;
        var gl = after.Threads.Where(t => t.Value.Name.StartsWith("llvmpipe", StringComparison.Ordinal)).Select(t => t.Key).ToList();
        var glTicks = gl.Sum(Delta);
        var total = after.ProcessTicks - before.ProcessTicks;
        return new Result(Pct(total), Pct(main), Pct(glTicks), gl.Count, Pct(total - main - glTicks));
    }

    // USER_HZ: 100 on every Linux build that matters here (the kernel's clock-tick unit for /proc).
    private const double TicksPerSecond = 100;

    /// <summary>The 1-minute load average, to note next to the figures.</summary>
    public static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}

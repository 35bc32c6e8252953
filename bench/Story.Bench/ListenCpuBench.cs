/*
 * Measures what the process costs in CPU and memory while the Listen screen narrates. Run signs
 * in, opens the screen, waits until the narration plays and lets it settle, then takes a Sample of
 * per-thread CPU ticks before and after a fixed stretch of frames. The differences, split by
 * thread, become shares of one core in a one-line report. It reads Linux's /proc.
 */
using System.Diagnostics;

namespace PemiLumo.Story.Bench;

/// <summary>
/// CPU the app's process takes while the Listen screen narrates in its window (embedded server, audio and
/// decoding included), with the share of the frame loop's thread and of software GL's workers.
/// </summary>
internal static class ListenCpuBench
{
    const double WarmUpSeconds = 3, MeasureSeconds = 20;
    // USER_HZ: the kernel's clock-tick unit for /proc.
    const double TicksPerSecond = 100;

    public static string Run()
    {
        using var host = new StoryHost(throttled: false).SignInWithBook("1");
        long menuRss = Rss();
        host.OpenListening();
        host.Until(() => UI.ListenNTogetherUIController.Instance != null && StoryHost.Media.IsPlaying && StoryHost.Media.CurrentTimeMs > 500, "the narration playing");
        host.Frames(WarmUpSeconds);
        // Null with another backend; the frame rate then comes out as 0.
        var window = host.Host.Backend as PemiLumo.Engine.RaylibBackend;
        long drawn0 = window?.FramesDrawn ?? 0;
        var before = Sample();
        long startRss = Rss();
        var wall = Stopwatch.StartNew();
        host.Frames(MeasureSeconds);
        var after = Sample();
        long endRss = Rss();
        using var self = Process.GetCurrentProcess();
        // The peak since the process started, so it can stem from before the narration.
        long peakRss = self.PeakWorkingSet64;
        double drawnPerSecond = ((window?.FramesDrawn ?? 0) - drawn0) / wall.Elapsed.TotalSeconds;
        double seconds = wall.Elapsed.TotalSeconds;
        // Ticks gained by the chosen threads, as per cent of one core: 500 ticks in 20 s are 5 s
        // of CPU, so 25 %. Several busy threads can exceed 100. A thread born after the first
        // sample counts from 0; one that ended before the second is left out.
        double Pct(Func<string, int, bool> which) =>
            after.Where(t => which(t.Value.Name, t.Key)).Sum(t => t.Value.Ticks - (before.TryGetValue(t.Key, out var b) ? b.Ticks : 0)) * 100.0 / TicksPerSecond / seconds;
        int pid = Environment.ProcessId;
        // On Linux the main thread's id equals the process id; the GL workers are known by their
        // name's prefix.
        double all = Pct((_, _) => true), main = Pct((_, tid) => tid == pid), gl = Pct((n, _) => n.StartsWith("llvmpipe", StringComparison.Ordinal));
        string state = StoryHost.Media.IsPlaying ? "" : " - the narration had stopped!";
        return $"Listen screen narrating, window under Xvfb ({window?.Renderer}), {MeasureSeconds:0} s: {all:0.0} % of one core (whole process; frame loop {main:0.0} %, software GL workers {gl:0.0} %, other threads {all - main - gl:0.0} %), {drawnPerSecond:0.0} frames drawn a second{state}; "
            + $"memory (whole process, embedded server included): RSS {Mb(menuRss)} MB at the book menu, {Mb(startRss)} MB {WarmUpSeconds:0} s into the narration, "
            + $"{Mb(endRss)} MB {MeasureSeconds:0} s later (peak {Mb(peakRss)} MB), managed heap {Mb(GC.GetTotalMemory(false))} MB";
    }

    static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    static string Mb(long bytes) => (bytes / 1048576.0).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    static Dictionary<int, (string Name, long Ticks)> Sample()
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name in parentheses may itself hold spaces or brackets, so splitting starts
                // after the last one. f[0] is then field 3, which makes f[11] and f[12] fields 14
                // and 15, user and system time.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                threads[int.Parse(Path.GetFileName(dir))] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), long.Parse(f[11]) + long.Parse(f[12]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a thread that ended meanwhile
        }
        return threads;
    }
}

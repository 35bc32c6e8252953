using PemiLumo.Desktop;
using PemiLumo.Engine;

/// <summary>
/// CPU of the whole app process at the ARMain scene with the virtual camera, in a window (needs a display: Xvfb):
/// first with recognition running, then with the AR manager switched off as the main screen does when it shows its
/// book menu (camera stopped, matching thread ended).
/// </summary>
static class ScreenCpuBench
{
    public static void Run(string work)
    {
        Console.WriteLine("== CPU of ARMain with the virtual camera, whole process, in a window ==");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: needs a display (run under Xvfb)");
            return;
        }
        var (options, error) = DesktopOptions.Parse(["--scene", "ARMain", "--camera", "virtual:1", "--data", Path.Combine(work, "cpu-data")]);
        if (options is null) throw new ArgumentException(error);
        using var host = new AppHost(options);
        using var cancel = new CancellationTokenSource();
        var log = host.Runtime.Log.Memory;
        var measure = Task.Run(async () =>
        {
            try
            {
                if (!await log.WaitForAsync("TavrinARManager camera started", TimeSpan.FromSeconds(60))) throw new TimeoutException("the camera did not start");
                await Task.Delay(TimeSpan.FromSeconds(3));
                Console.WriteLine($"recognition running: {await Cpu(10):0.0} % of one core (load average {LoadAverage()})");
                host.Runtime.MainThread.Post(_ => GameObject.Find(TavrinARForUnity.TavrinARSceneContent.RootName)?.SetActive(false), null);
                await Task.Delay(TimeSpan.FromSeconds(3));
                Console.WriteLine($"recognition paused (AR manager off): {await Cpu(10):0.0} % of one core (load average {LoadAverage()})");
            }
            finally
            {
                cancel.Cancel();
            }
        });
        host.Run(cancel.Token);
        measure.GetAwaiter().GetResult();
    }

    /// <summary>Per cent of one core the process used over the next <paramref name="seconds"/>.</summary>
    static async Task<double> Cpu(double seconds)
    {
        long before = Ticks();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        return (Ticks() - before) * 100.0 / 100 / clock.Elapsed.TotalSeconds;
    }

    /// <summary>utime + stime of this process in clock ticks (100 a second).</summary>
    static long Ticks()
    {
        string stat = File.ReadAllText("/proc/self/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11]) + long.Parse(f[12]);
    }

    static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}

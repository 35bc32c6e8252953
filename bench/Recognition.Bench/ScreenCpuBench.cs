using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using UI;
using static Container.UtilSystem.MainEnumType;

/// <summary>
/// CPU of the whole app process at the ARMain scene with the virtual camera, in a window (needs a display: Xvfb):
/// first while the camera looks at an empty table (every frame searched, both passes), then with the book menu slid in
/// (camera stopped and matching thread ended by the screen itself).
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
        var (options, error) = DesktopOptions.Parse(["--scene", "ARMain", "--camera", "none", "--data", Path.Combine(work, "cpu-data")]);
        if (options is null) throw new ArgumentException(error);
        using var host = new AppHost(options);
        using var cancel = new CancellationTokenSource();
        var log = host.Runtime.Log.Memory;
        var measure = Task.Run(async () =>
        {
            try
            {
                await OpenCameraView(host);
                await Task.Delay(TimeSpan.FromSeconds(3));
                Console.WriteLine($"camera view, empty table (recognition on every frame): {await Cpu(10):0.0} % of one core (load average {LoadAverage()})");
                // the book menu slid in, as after a recognised cover: the app turns the camera and the matching off itself
                host.Runtime.MainThread.Post(_ => ARUIController.Instance?.MoveToARMainView(EARMainViewType.Main, ARUIController.Instance.f_moveTime), null);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (ARUIController.Instance is not { CurrView: EARMainViewType.Main, gbj_arRoot.ActiveSelf: false })
                {
                    if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the book menu did not slide in");
                    await Task.Delay(50);
                }
                await Task.Delay(TimeSpan.FromSeconds(3));
                Console.WriteLine($"book menu (camera and matching off): {await Cpu(10):0.0} % of one core (load average {LoadAverage()})");
            }
            finally
            {
                cancel.Cancel();
            }
        });
        host.Run(cancel.Token);
        measure.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the camera view of ARMain and starts its camera, the warning answered as after a first use.</summary>
    public static async Task OpenCameraView(AppHost host)
    {
        var log = host.Runtime.Log.Memory;
        if (!await log.WaitForAsync("CurrView : AR", TimeSpan.FromSeconds(60))) throw new TimeoutException("the camera view did not open");
        host.Runtime.MainThread.Post(_ =>
        {
            PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
            PopupManager.Instance?.Close();
            ARUIController.Instance?.initializeAR();
        }, null);
        if (!await log.WaitForAsync("TavrinARManager camera started", TimeSpan.FromSeconds(60))) throw new TimeoutException("the camera did not start");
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

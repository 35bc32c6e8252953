using PemiLumo.Desktop;
using PemiLumo.Engine;
using TavrinARForUnity;

/// <summary>
/// Memory of the whole app process at the camera view with the virtual camera on an empty table, headless: every
/// camera frame goes through the frame pool to the matching thread and takes both passes. Sampled every 1,000 passes.
/// </summary>
static class AppMemoryBench
{
    const int Warmup = 500, SampleEvery = 1000;

    /// <param name="picture">With the F3 view on: every pass also makes the report picture the view shows.</param>
    public static void Run(string work, int passes, bool picture)
    {
        Console.WriteLine($"== memory of the app at the camera view over {passes:N0} matching passes (headless, empty table{(picture ? ", F3 view on" : "")}) ==");
        var (options, error) = DesktopOptions.Parse(["--scene", "ARMain", "--camera", "none", "--headless", "--data", Path.Combine(work, "appmemory-data")]);
        if (options is null) throw new ArgumentException(error);
        // the pages' train data as the app ships it, when the benchmark's own output has no copy
        if (ARAssets.ReadFolder(ARAssets.Folder).Count == 0 && SourceFolder("src/App/Assets/AR") is { } ar) ARAssets.Folder = ar;
        using var host = new AppHost(options);
        using var cancel = new CancellationTokenSource();
        var samples = new List<MemorySample>();
        var measure = Task.Run(async () =>
        {
            try
            {
                await ScreenCpuBench.OpenCameraView(host);
                var found = new TaskCompletionSource<TavrinARManager>(TaskCreationOptions.RunContinuationsAsynchronously);
                host.Runtime.MainThread.Post(_ =>
                {
                    if (GameObject.FindFirstObjectByType<TavrinARManager>() is { } m)
                    {
                        m.DebugViewVisible = picture;
                        found.SetResult(m);
                    }
                    else found.SetException(new InvalidOperationException("no AR manager"));
                }, null);
                var manager = await found.Task;
                long Passes() => manager.matchingThread?.Passes ?? throw new InvalidOperationException("the matching thread is gone");
                var clock = System.Diagnostics.Stopwatch.StartNew();
                long start = -1;
                for (int next = 0; next <= passes; next += SampleEvery)
                {
                    while ((start < 0 ? Passes() < Warmup : Passes() - start < next))
                    {
                        if (clock.Elapsed.TotalMinutes > 60) throw new TimeoutException("matching stalled");
                        await Task.Delay(20);
                    }
                    if (start < 0) start = Passes();
                    samples.Add(MemorySample.Take((int)(Passes() - start)));
                    Console.WriteLine(samples[^1]);
                }
                Console.WriteLine($"{(Passes() - start) / clock.Elapsed.TotalSeconds:0.0} passes a second over the run (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
            }
            finally
            {
                cancel.Cancel();
            }
        });
        Console.WriteLine(MemorySample.Header);
        host.Run(cancel.Token);
        measure.GetAwaiter().GetResult();
        Console.WriteLine(MemorySample.Summary(samples));
    }

    static string? SourceFolder(string relative)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        return null;
    }
}

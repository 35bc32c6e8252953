using PemiLumo.Story.Bench;

// The Listen screen as a child uses it, in a window (Xvfb) with the sound device on a private null sink.
// Usage: Story.Bench [latency|cpu|all] [runs]
string which = args.Length > 0 ? args[0] : "all";
int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 15;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Story.Bench needs a display: run it under xvfb-run");
    return 2;
}
Console.WriteLine("load average: " + File.ReadAllText("/proc/loadavg").Trim());
if (which is "latency" or "all")
{
    foreach (bool throttled in new[] { false, true })
        foreach (var line in ListenLatencyBench.Run(runs, throttled)) Console.WriteLine(line);
}
if (which is "cpu" or "all") Console.WriteLine(ListenCpuBench.Run());
Console.WriteLine("load average: " + File.ReadAllText("/proc/loadavg").Trim());
return 0;

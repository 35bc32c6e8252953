/*
 * Runs the benchmarks chosen by the first argument, one after another, and prints their figures
 * with the goals beside them. The frame benchmark runs in this process and comes first, as it
 * needs neither display nor launcher. The others start child processes through ProcessBench, and
 * for the in-process memory report the child is this same program in its "app" mode.
 */
using PemiLumo.Engine;
using PemiLumo.Engine.Bench;

// Engine benchmarks. Usage: Engine.Bench [frame|start|run|rss|idle|all]; start, run, rss and idle need a display (Xvfb) and a Release build of src/Desktop.
// "Engine.Bench app [--with-server] DATA" is the child process the rss benchmark starts: the app in-process, then a memory report.
var which = args.Length > 0 ? args[0] : "all";
var root = FindRoot();
// The data folder is the last argument, with or without the server flag; the parent creates and
// deletes it.
if (which == "app")
    return InProcessApp.Run(root, withServer: args.Contains("--with-server"), dataDir: args[^1]);
// Holds the build configuration and target framework, so it must change when those of src/Desktop
// do.
var launcher = Path.Combine(root, "src/Desktop/bin/Release/net10.0/PemiLumo.dll");

if (which is "frame" or "all")
{
    var (p50, p99) = FrameCostBench.Run();
    Console.WriteLine($"frame cost, 1,000 UI elements, headless: p50 {p50:0.000} ms, p99 {p99:0.000} ms (goal p99 < 2 ms)");
}
if (which is "start" or "run" or "rss" or "idle" or "all")
{
    // No usable display counts as a skip and exits with 0, while a missing launcher exits with 1.
    // Under "all" the frame figures are already printed by then.
    if (DisplayCheck.Problem() is { } problem) { Console.WriteLine($"skipped window benchmarks: {problem}"); return 0; }
    if (!File.Exists(launcher)) { Console.WriteLine($"build the launcher first: dotnet build -c Release src/Desktop ({launcher} missing)"); return 1; }
    if (which is "start" or "all")
        Console.WriteLine($"process start to first drawn frame: {ProcessBench.FirstFrameMs(launcher):0} ms median of 5 (goal < 500 ms)");
    if (which is "run" or "all")
    {
        // Read before the runs start, so the figure shows the machine's load without what the
        // benchmark adds.
        var load = IdleCpuBench.LoadAverage();
        var r = ProcessBench.RunScriptVsDirect(root, launcher);
        Console.WriteLine($"scripts/run, up to date, start to first drawn frame: {r.Script:0} ms; the built program run directly: {r.Direct:0} ms " +
            $"(medians of 5 in turn; the app's own figure {r.ScriptLogged:0} / {r.DirectLogged:0} ms; load average {load}; goal < 1500 ms)");
    }
    if (which is "rss" or "all")
    {
        Console.WriteLine($"resident memory after the intro, launcher: {ProcessBench.RssAfterIntroMb(launcher):0} MB median of 3 (goal < 150 MB)");
        foreach (var withServer in new[] { false, true })
        {
            var r = ProcessBench.InProcessReport(withServer);
            Console.WriteLine($"resident memory after the intro, app in-process{(withServer ? " with the embedded server" : "")}: " +
                string.Join(", ", r.Select(kv => $"{kv.Key} {kv.Value:0.0}")) + " MB (medians of 3)");
        }
    }
    if (which is "idle" or "all")
    {
        foreach (var screen in IdleCpuBench.Screens)
        {
            // Taken afresh for each screen, because measuring the previous one may have raised the
            // average.
            var load = IdleCpuBench.LoadAverage();
            var r = IdleCpuBench.Measure(launcher, screen);
            Console.WriteLine($"CPU over 10 s at the {screen.Name} (% of one core): process {r.Process:0.0}, main thread {r.MainThread:0.0}, " +
                $"software GL {r.SoftwareGl:0.0} over {r.SoftwareGlThreads} threads, other threads {r.OtherThreads:0.0} (load average {load})");
        }
    }
}
return 0;

static string FindRoot()
{
    // Climbs from the folder of the built program, not the working directory, until a parent holds
    // the solution file.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "PemiLumo.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}

/*
 * Picks the collection benchmarks by name, runs them one after another and prints a line for each.
 * The load average before and after shows whether other work on the machine may have disturbed the
 * figures.
 */
using PemiLumo.Collect.Bench;

// The story collection with 500 read books from the embedded server.
// Usage: Collect.Bench [fling|open|memory|all] [--window] [runs]
string which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && !int.TryParse(a, out _)) ?? "all";
bool window = args.Contains("--window");
// Takes the first positive whole number among the arguments; other text counts as 0 and is passed
// over.
int runs = args.Select(a => int.TryParse(a, out int n) ? n : 0).FirstOrDefault(n => n > 0, 10);
if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Collect.Bench --window needs a display: run it under xvfb-run");
    return 2;
}
Console.WriteLine("load average: " + File.ReadAllText("/proc/loadavg").Trim());
if (which is "fling" or "all") Console.WriteLine(CollectionBenches.Fling(window));
if (which is "open" or "all") Console.WriteLine(CollectionBenches.Open(window, runs));
if (which is "memory" or "all") Console.WriteLine(CollectionBenches.Memory(window));
Console.WriteLine("load average: " + File.ReadAllText("/proc/loadavg").Trim());
return 0;

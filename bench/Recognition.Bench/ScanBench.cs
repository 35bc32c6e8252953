using System.Diagnostics;
using OpenCvSharp;
using TavrinARForUnity;

/// <summary>
/// The exact scan alone at 2,000 trained pages, every path this machine offers: a frame's 250 first-pass queries and
/// 1,000 second-pass queries against every train row, on one thread and on the app's four; time per frame and per pair.
/// </summary>
static class ScanBench
{
    public static void Run(string work, int count = 2000)
    {
        Console.WriteLine($"== {count} trained pages: the exact scan per path ==");
        string dir = ManyPagesBench.MakeCatalog(work, count);
        TavrinARDetector.Initialize();
        var pages = Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Select(f => new TavrinARImageData(File.ReadAllText(f))).ToList();
        // queries: rows of the shown pages with bits flipped, as a camera picture's features are near a page's and far from the rest
        var rng = new Random(7);
        using var queries = new Mat(1000, 32, MatType.CV_8UC1);
        for (int q = 0; q < 1000; q++)
        {
            var page = pages[q % 10].Descriptors;
            for (int b = 0; b < 32; b++) queries.Set(q, b, (byte)(page.Get<byte>(rng.Next(page.Rows), b) ^ (rng.Next(4) == 0 ? 1 << rng.Next(8) : 0)));
        }
        long rows = pages.Sum(p => (long)p.Descriptors.Rows);
        foreach (var path in Enum.GetValues<HammingSearchPath>().Where(HammingMatcher.Offers))
            foreach (int threads in new[] { 1, 4 })
                foreach (int n in new[] { 250, 1000 })
                {
                    var matcher = new HammingMatcher { Path = path, MaxDegreeOfParallelism = threads };
                    foreach (var p in pages) matcher.Add(p.Rows!);
                    using var some = queries.RowRange(0, n);
                    matcher.KnnMatch(some);
                    var times = new List<double>();
                    for (int run = 0; run < 7; run++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        matcher.KnnMatch(some);
                        times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                    double p50 = BenchPages.Median(times);
                    Console.WriteLine($"{path,-6} {threads} thread(s), {n,4} queries x {rows} rows: p50 {p50:0.0} ms, min {times.Min():0.0} ms, " +
                                      $"{p50 * 1e6 / (n * rows) * threads:0.000} ns per pair per thread");
                }
        foreach (var p in pages) p.Dispose();
    }
}

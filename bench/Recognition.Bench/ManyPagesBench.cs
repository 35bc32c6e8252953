using System.Diagnostics;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>
/// 2,000 trained pages (stand-ins made here): resident memory per trained page, and the search per frame with the
/// matching on one thread and on the app's matching threads (frames of the default preset; the first pass, and the
/// second where the first finds nothing).
/// </summary>
static class ManyPagesBench
{
    public static void Run(string work, int count = 2000)
    {
        Console.WriteLine($"== {count} trained pages: memory per page, search per frame ==");
        string dir = MakeCatalog(work, count);

        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        Collect();
        long rssBefore = Rss();
        var pages = new List<TavrinARTrackable>(count);
        foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var page = new TavrinARTrackable { pageName = Path.GetFileNameWithoutExtension(file), trainData = File.ReadAllText(file) };
            if (page.LoadAndTrain()) pages.Add(page);
        }
        Collect();
        long rssAfter = Rss();
        int rows = pages.Sum(p => p.ImageData!.Descriptors.Rows);
        Console.WriteLine($"RSS {rssBefore / 1024.0:0.0} -> {rssAfter / 1024.0:0.0} MB for {pages.Count} pages: {(rssAfter - rssBefore) / (double)pages.Count:0.0} KB per page " +
                          $"({rows / pages.Count} rows of 32 bytes, {rows * 32.0 / 1024 / pages.Count:0.0} KB, per page)");

        var (frames, labels) = MakeFrames(work);
        int appThreads = TavrinARDetector.MatchThreads;
        // one thread, then the cores the app's matching takes (features are found on one thread either way)
        foreach (int threads in new[] { 1, appThreads })
            Frames(frames, labels, threads);
        TavrinARDetector.MatchThreads = appThreads;
        GC.KeepAlive(pages);
        TavrinARDetector.Shutdown();
    }

    static void Frames(string frames, string labels, int threads)
    {
        Cv2.SetNumThreads(1);
        TavrinARDetector.MatchThreads = threads;
        var times = new List<double>();
        var second = new List<double>();
        var matching = new List<double>();
        var result = new EvaluationResult();
        foreach (var (file, expected) in LabelsCsv.Read(labels))
        {
            using var bgr = Cv2.ImRead(Path.Combine(frames, file), ImreadModes.Color);
            using var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            var report = new MatchReport();
            long t = Stopwatch.GetTimestamp();
            string? found = TavrinARDetector.FindPages(rgba, CameraFrameScale.Compute(rgba.Cols, rgba.Rows).Size, report)?[0].trackable.pageName;
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            times.Add(ms);
            matching.Add(report.MatchMilliseconds);
            if (report.Region is not null) second.Add(ms);
            result.Add(expected, found);
        }
        Cv2.SetNumThreads(-1);
        Console.WriteLine($"{threads} matching thread(s), {times.Count} frames (640x400): p50 {EvaluationResult.Percentile(times, 0.5):0} ms, p95 {EvaluationResult.Percentile(times, 0.95):0} ms; " +
                          $"{second.Count} took the second pass (p50 {EvaluationResult.Percentile(second, 0.5):0} ms); matching alone p50 {EvaluationResult.Percentile(matching, 0.5):0} ms, " +
                          $"p95 {EvaluationResult.Percentile(matching, 0.95):0} ms ({HammingMatcher.BestPath} search); recall {result.Recall:P1}, wrong {result.Wrong}, false positives {result.FalsePositives}");
    }

    /// <summary>Train data of <paramref name="count"/> stand-in pages in a folder: the ten pages the frames show, then pages from 1,000 on.</summary>
    public static string MakeCatalog(string work, int count)
    {
        string dir = Path.Combine(work, $"train{count}");
        if (Directory.Exists(dir)) return dir;
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        // the default preset's untrained decoys (500 on) stay untrained
        Parallel.For(0, count, i =>
        {
            int b = i < 10 ? i + 1 : 1000 + i;
            using var page = TestCoverPainter.Paint(b);
            File.WriteAllText(Path.Combine(dir, $"{ARAssets.BookSno(b)}.json"), ARTrainDataMaker.FromPicture(page));
        });
        Console.WriteLine($"stand-in train data made in {clock.Elapsed.TotalSeconds:0} s");
        return dir;
    }

    /// <summary>40 frames of the default preset showing the first ten pages (and decoys): the folder and its labels file.</summary>
    public static (string Folder, string Labels) MakeFrames(string work)
    {
        string frames = Path.Combine(work, "frames-many");
        var shown = Enumerable.Range(1, 10).Select(b => (ARAssets.BookSno(b), TestCoverPainter.Paint(b))).ToList();
        string labels = new SyntheticSetWriter(SyntheticSetOptions.Default with { FramesPerPage = 2, Seed = 5 }).Write(shown, frames);
        foreach (var (_, m) in shown) m.Dispose();
        return (frames, labels);
    }

    static void Collect()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    }

    /// <summary>Resident set size in KiB.</summary>
    static long Rss() => File.ReadLines("/proc/self/status")
        .Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
        .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])).First();
}

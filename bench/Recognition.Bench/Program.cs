using System.Diagnostics;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

// Recognition benchmarks: per-frame pipeline against python3-opencv (640x400 frames, and the hard preset's
// 1280x720), quality on the synthetic sets (the benchmark's seed; "seeds" adds the hard preset over five more, "stress"
// two with steeper tilts and larger pages),
// memory over 10,000 frames, page shown until found.
// usage: Recognition.Bench [pipeline|hard|quality|seeds|stress|memory|appmemory|many|neighbours|scan|e2e|cpu ...] (cpu needs a display)
//        memory takes --frames=N (10,000), --cv-threads=N (1, as the app's camera sets), --picture (the F3 view's) and
//        --trim-every=N (the matching thread's passes between trims of the C heap, 900 as in the app; 0 never);
//        appmemory (the whole app headless at the camera view) takes --passes=N (10,000) and --picture
var options = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToList();
var parts = args.Except(options).ToHashSet();
if (parts.Count == 0) parts = ["pipeline", "hard", "quality", "memory", "e2e"];
int Option(string name, int fallback) =>
    options.FirstOrDefault(o => o.StartsWith($"--{name}=", StringComparison.Ordinal)) is { } o ? int.Parse(o[(name.Length + 3)..]) : fallback;
string work = Directory.CreateTempSubdirectory("pemilumo-bench-").FullName;
ARLog.Sink = line => Console.Error.WriteLine(line);
try
{
    if (parts.Contains("pipeline")) PipelineBench.Run(work);
    if (parts.Contains("hard")) HardFrameBench.Run(work);
    if (parts.Contains("quality"))
    {
        QualityBench.Run(work, "default", [20261223], 30);
        QualityBench.Run(work, "hard", [20261223], 30);
    }
    if (parts.Contains("seeds")) QualityBench.Run(work, "hard", [1, 2, 3, 4, 5], 20);
    // the hard preset as steep as a webcam sees a book held up: pages up to two thirds of the frame high, tilted 20-55°
    if (parts.Contains("stress")) QualityBench.Run(work, "hard", [1, 2], 20, o => o with { PageHeight = new(0.25, 0.67), Tilt = new(20, 55) });
    if (parts.Contains("memory")) MemoryBench.Run(work, Option("frames", 10_000), Option("cv-threads", 1), options.Contains("--picture"), Option("trim-every", ARMatchingWorker.DefaultPassesBetweenTrims));
    if (parts.Contains("appmemory")) AppMemoryBench.Run(work, Option("passes", 10_000), options.Contains("--picture"));
    if (parts.Contains("many")) ManyPagesBench.Run(work);
    if (parts.Contains("neighbours")) NeighbourBench.Run(work);
    if (parts.Contains("scan")) ScanBench.Run(work);
    if (parts.Contains("e2e"))
    {
        EndToEndBench.Run(work);
        EndToEndBench.RunHardVideo(work);
    }
    if (parts.Contains("cpu")) ScreenCpuBench.Run(work);
}
finally
{
    Directory.Delete(work, recursive: true);
}
return 0;

/// <summary>Stand-in pages and their train data, shared by the benchmarks.</summary>
static class BenchPages
{
    /// <summary>Writes the train data of stand-in pages 1..n into a folder and returns it.</summary>
    public static string TrainFolder(string work, int n)
    {
        string dir = Path.Combine(work, $"train{n}");
        Directory.CreateDirectory(dir);
        TavrinARDetector.Initialize();
        for (int b = 1; b <= n; b++)
        {
            using var page = TestCoverPainter.Paint(b);
            File.WriteAllText(Path.Combine(dir, $"{ARAssets.BookSno(b)}.json"), ARTrainDataMaker.FromPicture(page));
        }
        return dir;
    }

    public static double Median(IEnumerable<double> v) => EvaluationResult.Percentile(v.ToList(), 0.5);
}

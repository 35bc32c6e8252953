using System.Diagnostics;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

// Recognition benchmarks: per-frame pipeline against python3-opencv, quality on the synthetic set,
// memory over 10,000 frames. usage: Recognition.Bench [pipeline|quality|memory|e2e ...]
var parts = args.Length > 0 ? args.ToHashSet() : ["pipeline", "quality", "memory", "e2e"];
string work = Directory.CreateTempSubdirectory("pemilumo-bench-").FullName;
ARLog.Sink = line => Console.Error.WriteLine(line);
try
{
    if (parts.Contains("pipeline")) PipelineBench.Run(work);
    if (parts.Contains("quality")) QualityBench.Run(work);
    if (parts.Contains("memory")) MemoryBench.Run();
    if (parts.Contains("e2e")) EndToEndBench.Run(work);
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

/*
 * Runs the app's search and a Python OpenCV search over the same synthetic frames and prints
 * times, recall and their ratio. The frames and a list of their paths are written first; Python
 * works through that list, then the train folder is loaded and the app's search is timed in this
 * process. OpenCV's and the detector's thread counts are set to one for the timing and put back
 * afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>
/// Per frame of the hard preset (1280x720), one thread: the app's search against Debian's python3-opencv running the
/// same decision over ORB with 1,000 features on the full frame, on the same frames, in the same run.
/// </summary>
static class HardFrameBench
{
    public static void Run(string work)
    {
        var (pages, train) = QualityBench.Pages(work);
        Console.WriteLine($"== per frame, hard preset, one thread ({pages.Count} pages): ours against python3-opencv full frame, 1,000 features ==");
        string frames = Path.Combine(work, "hard-frames");
        string labels = new SyntheticSetWriter(SyntheticSetOptions.Hard with { FramesPerPage = 10, Seed = 7 }).Write(pages, frames);
        foreach (var (_, m) in pages) m.Dispose();
        var rows = LabelsCsv.Read(labels);
        string list = Path.Combine(work, "hard-frames.txt");
        File.WriteAllLines(list, rows.Select(r => Path.Combine(frames, r.File)));

        // Hands back times and decisions together, so it is done before our timing begins and the
        // two do not compete for the processor.
        var python = PipelineBench.RunPython(train, list, "--features", "1000");
        Cv2.SetNumThreads(1);
        Evaluation.TrainFolder(train);
        TavrinARDetector.MatchThreads = 1;
        // Decoded and converted up front, so that the times hold the search alone. The RGBA
        // pictures stay in memory until all rounds are over.
        var loaded = rows.Select(r =>
        {
            using var bgr = Cv2.ImRead(Path.Combine(frames, r.File), ImreadModes.Color);
            var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            return (r.File, r.Expected, Rgba: rgba);
        }).ToList();
        var times = new List<double>();
        var ours = new EvaluationResult();
        for (int round = 0; round < 3; round++)
            foreach (var (file, expected, rgba) in loaded)
            {
                long t = Stopwatch.GetTimestamp();
                string? found = Evaluation.Recognise(rgba);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                // The first round gives the decisions and serves as an untimed warm-up. The other
                // two are timed, so 100 frames make 200 times.
                if (round == 0) ours.Add(expected, found);
                else times.Add(ms);
            }
        foreach (var (_, _, m) in loaded) m.Dispose();
        // Half the processors, within 1 to 4: 6 give 3 threads, 16 give 4.
        TavrinARDetector.MatchThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        // A negative number returns OpenCV to its default thread count.
        Cv2.SetNumThreads(-1);

        var theirs = new EvaluationResult();
        // Python's "-" means no page found, which our search reports as null.
        foreach (var (file, expected) in rows) theirs.Add(expected, python.Decisions[file] is "-" ? null : python.Decisions[file]);
        double p50 = EvaluationResult.Percentile(times, 0.5), p95 = EvaluationResult.Percentile(times, 0.95);
        double py50 = EvaluationResult.Percentile(python.Times, 0.5), py95 = EvaluationResult.Percentile(python.Times, 0.95);
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{rows.Count} frames; ours p50 {F(p50)} ms p95 {F(p95)} ms, recall {ours.Recall:P1} wrong {ours.Wrong} false positives {ours.FalsePositives}");
        Console.WriteLine($"python full frame, 1,000 features: p50 {F(py50)} ms p95 {F(py95)} ms, recall {theirs.Recall:P1} wrong {theirs.Wrong} false positives {theirs.FalsePositives}");
        // Below 1 means ours is faster: 10 ms against 40 ms prints 0.250.
        Console.WriteLine($"ratio ours / python: p50 {p50 / py50:0.000}, p95 {p95 / py95:0.000}");
    }
}

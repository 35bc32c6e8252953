/*
 * Times page recognition per frame against a Python script and prints a row for each of two train
 * folders. Synthetic frames are written once and both sides read them from the same list of paths,
 * so they decide on identical pictures. The script runs first as a child process, then the
 * detector runs in this process with one matching thread and again with one per core. Decisions
 * are paired by file name.
 */
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>Detect + match per frame, ours against the same pipeline in Debian's python3-opencv, one thread each.</summary>
static class PipelineBench
{
    const string Python = "/usr/bin/python3";

    public static void Run(string work)
    {
        Console.WriteLine("== per-frame detect + match (640x400 frames, 250 features) ==");
        string frames = Path.Combine(work, "frames");
        var pages = Enumerable.Range(1, 10).Select(b => (ARAssets.BookSno(b), TestCoverPainter.Paint(b))).ToList();
        string labels = new SyntheticSetWriter(SyntheticSetOptions.Default with { FramesPerPage = 4, Seed = 5 }).Write(pages, frames);
        foreach (var (_, m) in pages) m.Dispose();
        var files = LabelsCsv.Read(labels).Select(r => Path.Combine(frames, r.File)).ToList();
        string list = Path.Combine(work, "frames.txt");
        File.WriteAllLines(list, files);

        string train500 = BenchPages.TrainFolder(work, 500);
        string train70 = Path.Combine(work, "train70");
        Directory.CreateDirectory(train70);
        // Ordinal order picks the same 70 files on each run, all of them also among the 500.
        foreach (var f in Directory.GetFiles(train500).Order(StringComparer.Ordinal).Take(70))
            File.Copy(f, Path.Combine(train70, Path.GetFileName(f)));

        Console.WriteLine($"{"pages",6} {"ours 1 thread",14} {"python 1 thread",16} {"ratio",7} {"ours all cores",15} {"same decision",14}");
        foreach (var (n, dir) in new[] { (70, train70), (500, train500) })
        {
            var python = RunPython(dir, list);
            // OpenCV's own workers stay at one for both runs below, so the all-cores figure can
            // gain only from MatchThreads; -1 then returns OpenCV to its default.
            Cv2.SetNumThreads(1);
            var one = Ours(dir, files, threads: 1);
            var all = Ours(dir, files, threads: Environment.ProcessorCount);
            Cv2.SetNumThreads(-1);
            // No page is null on our side but "-" on the script's, so null is mapped before
            // comparing.
            int same = files.Count(f => python.Decisions[Path.GetFileName(f)] == (one.Decisions[Path.GetFileName(f)] ?? "-"));
            // Below 1 means ours is faster: 4 ms against 10 ms prints 0.400.
            double ratio = one.MedianMs / python.MedianMs;
            Console.WriteLine($"{n,6} {one.MedianMs,11:0.00} ms {python.MedianMs,13:0.00} ms {ratio,7:0.000} {all.MedianMs,12:0.00} ms {same,6}/{files.Count}");
        }
    }

    sealed record Timing(double MedianMs, Dictionary<string, string?> Decisions);

    public sealed record PythonRun(Dictionary<string, string> Decisions, List<double> Times);

    static Timing Ours(string trainDir, List<string> files, int threads)
    {
        Evaluation.TrainFolder(trainDir);
        TavrinARDetector.MatchThreads = threads;
        var frames = files.Select(f =>
        {
            using var bgr = Cv2.ImRead(f, ImreadModes.Color);
            var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            return (Name: Path.GetFileName(f), Rgba: rgba);
        }).ToList();
        var decisions = new Dictionary<string, string?>();
        var times = new List<double>();
        // Round 0 is an untimed warm-up; 40 frames would give 80 times from the other two rounds.
        for (int round = 0; round < 3; round++)
            foreach (var (name, rgba) in frames)
            {
                long t = Stopwatch.GetTimestamp();
                string? found = Evaluation.Recognise(rgba);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (round > 0) times.Add(ms);
                decisions[name] = found;
            }
        foreach (var (_, m) in frames) m.Dispose();
        // The setting is static and would outlive this run, so it goes to half the cores within 1
        // to 4: 6 cores give 3, 16 give 4.
        TavrinARDetector.MatchThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        return new Timing(BenchPages.Median(times), decisions);
    }

    static Timing RunPython(string trainDir, string list)
    {
        // The explicit empty array selects the params overload; with two arguments alone this
        // method would call itself without end.
        var run = RunPython(trainDir, list, []);
        return new Timing(BenchPages.Median(run.Times), run.Decisions.ToDictionary(kv => kv.Key, kv => (string?)kv.Value));
    }

    /// <summary>The python3-opencv pipeline over a list of frames: its decision ("-" for none) and time per frame name.</summary>
    public static PythonRun RunPython(string trainDir, string list, params string[] options)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "python_pipeline.py");
        var psi = new ProcessStartInfo(Python, [script, trainDir, list, .. options]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + Python);
        // Standard error is drained while standard output is read; otherwise a full error pipe
        // could block the script and leave both processes waiting.
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"python3-opencv pipeline failed: {error.Result}");
        var decisions = new Dictionary<string, string>();
        var times = new List<double>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A line holds file name, decision and milliseconds split by single spaces, so a name
            // containing a space would shift the fields.
            var parts = line.Split(' ');
            decisions[parts[0]] = parts[1];
            times.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        return new PythonRun(decisions, times);
    }
}

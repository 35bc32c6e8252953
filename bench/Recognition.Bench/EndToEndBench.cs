using System.Diagnostics;
using PemiLumo.Engine;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>A page put in front of the virtual camera until its trackable's found event, through the real AR manager.</summary>
static class EndToEndBench
{
    public static void Run(string work)
    {
        Console.WriteLine("== end to end: page shown to the virtual camera -> found event ==");
        string covers = ARCameraChoice.CoverFolder ?? "";
        string ar = ARAssets.DefaultFolder;
        if (!Directory.Exists(covers) || ARAssets.ReadFolder(ar).Count == 0)
        {
            Console.WriteLine($"skipped: needs the sample covers (var/content/covers) and their train data in {ar}; run scripts/setup");
            return;
        }
        // pages an earlier benchmark trained would stand beside these as exact twins and fail every ratio test
        TavrinARDetector.Shutdown();
        using var engine = EngineRuntime.CreateHeadless(Path.Combine(work, "e2e"), identity: PemiLumo.AppIdentity.Engine);
        VirtualCameraSource? camera = null;
        ARCameraChoice.SourceFactory = () => camera = new VirtualCameraSource(ARCameraChoice.CoverPath, 0);
        SceneManager.CreateScene("Bench");
        var root = new GameObject(TavrinARSceneContent.RootName);
        root.AddComponent<TavrinARManager>();
        var pages = new List<TavrinARTrackable>();
        int foundBook = 0;
        foreach (var (name, text) in ARAssets.ReadFolder(ar))
        {
            var page = TavrinARTrackable.Create(root, name, text);
            var p = page;
            page.onFound = () => foundBook = p.bookNumber;
            pages.Add(page);
        }
        if (!StepUntil(engine, () => camera is { IsInitialized: true }, 10)) throw new InvalidOperationException("the virtual camera did not start");

        var latencies = new List<double>();
        int missed = 0;
        for (int trial = 0; trial < 36; trial++)
        {
            int book = 1 + trial % pages.Count;
            camera!.SelectBook(0);
            StepUntil(engine, () => pages.All(p => !p.isOnTracking), 10);
            foundBook = 0;
            var clock = Stopwatch.StartNew();
            camera.SelectBook(book);
            if (StepUntil(engine, () => foundBook == book, 3)) latencies.Add(clock.Elapsed.TotalMilliseconds);
            else missed++;
        }
        Console.WriteLine($"trials {latencies.Count + missed}, found {latencies.Count}, " +
                          $"p50 {EvaluationResult.Percentile(latencies, 0.5):0} ms, p95 {EvaluationResult.Percentile(latencies, 0.95):0} ms");
        ARCameraChoice.SourceFactory = null;
    }

    /// <summary>Frames at about 250 per second of wall time until the condition holds.</summary>
    static bool StepUntil(EngineRuntime engine, Func<bool> condition, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            engine.Step();
            Thread.Sleep(4);
        }
        return condition();
    }
}

/*
 * Measures how long the AR manager takes to report a page, with stills on the virtual camera in
 * Run and a video through the file camera in RunHardVideo. Both shut the static detector down
 * first, build a headless engine with a scene, a manager and one trackable per page, and let the
 * found callbacks write to a local variable. StepUntil drives the engine while it waits for that
 * variable. The camera factory is static, so each clears it at its end.
 */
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
        // Set before the manager is added, and it keeps the camera so that the trials can change
        // the page.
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
            // Stores which page was found, not just that one was, so a wrong page does not end the
            // wait below.
            page.onFound = () => foundBook = p.bookNumber;
            pages.Add(page);
        }
        if (!StepUntil(engine, () => camera is { IsInitialized: true }, 10)) throw new InvalidOperationException("the virtual camera did not start");

        var latencies = new List<double>();
        int missed = 0;
        for (int trial = 0; trial < 36; trial++)
        {
            // Relies on the books being numbered from 1 without gaps: with 10 pages, trial 10
            // shows book 1 again.
            int book = 1 + trial % pages.Count;
            camera!.SelectBook(0);
            // With the table empty, steps until no page is tracked, for up to 10 s, so the next
            // page has to be found anew. The result is cleared only after this, in case an event
            // still came in.
            StepUntil(engine, () => pages.All(p => !p.isOnTracking), 10);
            foundBook = 0;
            var clock = Stopwatch.StartNew();
            camera.SelectBook(book);
            // A page not found in 3 s counts as missed and adds no time, so the percentiles cover
            // found pages only.
            if (StepUntil(engine, () => foundBook == book, 3)) latencies.Add(clock.Elapsed.TotalMilliseconds);
            else missed++;
        }
        Console.WriteLine($"trials {latencies.Count + missed}, found {latencies.Count}, " +
                          $"p50 {EvaluationResult.Percentile(latencies, 0.5):0} ms, p95 {EvaluationResult.Percentile(latencies, 0.95):0} ms");
        ARCameraChoice.SourceFactory = null;
    }

    /// <summary>
    /// A video of the hard kind played by the file camera through the real AR manager: from the camera's first frame of
    /// each held-up page to that page's found event.
    /// </summary>
    public static void RunHardVideo(string work)
    {
        var (pages, train) = QualityBench.Pages(work);
        string dir = Path.Combine(work, "hard-video");
        var video = new HeldPageVideo();
        var trials = video.Write(pages, 24, dir);
        // The pictures were needed only to write the video; the trackables below are made from the
        // train data folder.
        foreach (var (_, m) in pages) m.Dispose();
        // Each trial is a stretch of empty frames followed by its page's frames.
        int total = trials.Count * (video.EmptyFrames + video.PageFrames);
        Console.WriteLine($"== end to end: a page held up in a video of the hard kind ({trials.Count} trials, 1280x720, file camera) -> found event ==");
        TavrinARDetector.Shutdown();
        using var engine = EngineRuntime.CreateHeadless(Path.Combine(work, "e2e-video"), identity: PemiLumo.AppIdentity.Engine);
        FileCameraSource? camera = null;
        ARCameraChoice.SourceFactory = () => camera = new FileCameraSource(dir);
        SceneManager.CreateScene("Bench");
        var root = new GameObject(TavrinARSceneContent.RootName);
        root.AddComponent<TavrinARManager>();
        string? found = null;
        foreach (var (name, text) in ARAssets.ReadFolder(train))
        {
            var page = TavrinARTrackable.Create(root, name, text);
            page.onFound = () => found = name;
        }
        if (!StepUntil(engine, () => camera is { IsInitialized: true }, 10)) throw new InvalidOperationException("the file camera did not start");
        var latencies = new List<double>();
        int missed = 0;
        foreach (var trial in trials)
        {
            // Steps through the empty stretch until the camera's count has passed the trial's
            // first page frame; the clock starts from there.
            if (!StepUntil(engine, () => camera!.FrameCount > trial.FirstPageFrame, 30)) throw new InvalidOperationException("the video stalled");
            // Past the last frame written, the remaining trials are dropped and count as neither
            // found nor missed.
            if (camera!.FrameCount > total) break;
            found = null;
            var clock = Stopwatch.StartNew();
            // As long as the page stays in the picture: 60 page frames at 30 a second would give 2
            // s.
            double window = video.PageFrames / HeldPageVideo.FramesPerSecond;
            if (StepUntil(engine, () => found == trial.BookSno, window)) latencies.Add(clock.Elapsed.TotalMilliseconds);
            else missed++;
        }
        Console.WriteLine($"trials {latencies.Count + missed}, found {latencies.Count}, " +
                          $"p50 {EvaluationResult.Percentile(latencies, 0.5):0} ms, p95 {EvaluationResult.Percentile(latencies, 0.95):0} ms " +
                          $"(a page not found within its {video.PageFrames} frames counts as missed)");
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
        // Looks once more, so that what the last step brought about still counts when the time has
        // run out.
        return condition();
    }
}

using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>
/// Process memory over many camera frames through the app's matching thread (<see cref="ARMatchingWorker"/>, its
/// frame pool, its trims of the C heap) and the detector's search: frames the first pass decides, frames only the second pass (a region at the camera's resolution) finds, and
/// frames where neither finds a page. RSS and the C heap's own figures are sampled every 1,000 frames, so that a
/// leak (growing on) can be told from the allocator settling (a plateau).
/// </summary>
static class MemoryBench
{
    const int Warmup = 500, SampleEvery = 1000;

    /// <param name="frames">Frames measured after the warm-up.</param>
    /// <param name="cvThreads">OpenCV's worker count during the run; 1 is what the app's camera sets.</param>
    /// <param name="picture">Ask for the debug view's picture on every pass (the F3 view).</param>
    /// <param name="trimEvery">The matching thread's passes between trims of the C heap; 0 never.</param>
    public static void Run(string work, int frames, int cvThreads, bool picture, int trimEvery)
    {
        Console.WriteLine($"== memory over {frames:N0} frames (12 pages; virtual camera 1280x800 and hard preset 1280x720 frames; " +
                          $"OpenCV workers {cvThreads}, matching workers {TavrinARDetector.MatchThreads}, C heap trimmed every {trimEvery} passes" +
                          $"{(picture ? ", debug picture" : "")}) ==");
        var set = Frames(work);
        int previousThreads = Cv2.GetNumThreads();
        Cv2.SetNumThreads(cvThreads);
        var samples = new List<MemorySample>();
        Console.WriteLine(MemorySample.Header);
        var kinds = new int[3];
        // the app's matching thread, handed frames as the AR manager hands them and waited for pass by pass
        using var worker = new ARMatchingWorker(frame =>
        {
            var report = picture ? new MatchReport { WithPicture = true } : null;
            var infos = TavrinARDetector.FindPages(frame, CameraFrameScale.Compute(frame.Cols, frame.Rows).Size, report);
            report?.Picture?.Dispose();
            return infos;
        })
        { PassesBetweenTrims = trimEvery };
        using var passed = new SemaphoreSlim(0);
        worker.PassFinished += () => passed.Release();
        worker.PassFailed += e => Console.WriteLine($"pass failed: {e}");
        worker.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cpu = TimeSpan.Zero;
        for (int i = 0; i < Warmup + frames; i++)
        {
            if (i >= Warmup && (i - Warmup) % SampleEvery == 0) Sample(i - Warmup);
            if (i == Warmup)
            {
                clock.Restart();
                cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            }
            var (frame, kind) = set[i % set.Count];
            worker.Offer(m => frame.CopyTo(m));
            passed.Wait();
            worker.TakeResults();
            if (i >= Warmup) kinds[(int)kind]++;
        }
        double wallMs = clock.Elapsed.TotalMilliseconds, cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Sample(frames);
        worker.Stop();
        Cv2.SetNumThreads(previousThreads);
        foreach (var (m, _) in set) m.Dispose();

        Console.WriteLine(MemorySample.Summary(samples));
        Console.WriteLine($"per frame {wallMs / frames:0.00} ms wall (the worker's 10 ms poll included), {cpuMs / frames:0.00} ms CPU (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
        Console.WriteLine($"frames: first pass decided {kinds[0]}, second pass found {kinds[1]}, second pass found nothing {kinds[2]}");

        void Sample(int at)
        {
            samples.Add(MemorySample.Take(at));
            Console.WriteLine(samples[^1]);
        }
    }

    enum Kind { FirstPass, SecondPassFound, NotFound }

    /// <summary>Eight virtual-camera frames and eight of the hard preset, half of those found only by the second pass.</summary>
    static List<(Mat Frame, Kind Kind)> Frames(string work)
    {
        var (pages, train) = QualityBench.Pages(work);
        string dir = Path.Combine(work, "memory-frames");
        var rows = LabelsCsv.Read(new SyntheticSetWriter(SyntheticSetOptions.Hard with { FramesPerPage = 2, Seed = 5 }).Write(pages, dir));
        Evaluation.TrainFolder(train);
        var set = new List<(Mat, Kind)>();
        var bgr = new Mat(new Size(1280, 800), MatType.CV_8UC3);
        using (var table = TableBackground.Draw(new Size(1280, 800)))
            for (int i = 0; i < 8; i++)
            {
                table.CopyTo(bgr);
                VirtualCameraSource.PoseAt(i * 3.1).Draw(pages[i % pages.Count].Item2, bgr);
                var rgba = Rgba(bgr);
                set.Add((rgba, Classify(rgba)));
            }
        bgr.Dispose();
        foreach (var (_, m) in pages) m.Dispose();
        int found = 0, none = 0;
        foreach (var (file, _) in rows)
        {
            using var read = Cv2.ImRead(Path.Combine(dir, file), ImreadModes.Color);
            var rgba = Rgba(read);
            var kind = Classify(rgba);
            if (kind == Kind.SecondPassFound && found < 4) found++;
            else if (kind == Kind.NotFound && none < 4) none++;
            else
            {
                rgba.Dispose();
                continue;
            }
            set.Add((rgba, kind));
        }
        Directory.Delete(dir, recursive: true);
        return set;
    }

    static Mat Rgba(Mat bgr)
    {
        var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        return rgba;
    }

    static Kind Classify(Mat rgba)
    {
        var report = new MatchReport();
        bool found = Evaluation.Recognise(rgba, report) is not null;
        return report.Region is null ? Kind.FirstPass : found ? Kind.SecondPassFound : Kind.NotFound;
    }
}

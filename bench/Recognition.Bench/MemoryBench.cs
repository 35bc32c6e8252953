using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>Process memory over 10,000 camera frames through scaling, features and matching.</summary>
static class MemoryBench
{
    public static void Run()
    {
        Console.WriteLine("== memory over 10,000 frames (1280x800 camera frames scaled to 640x400, 12 pages) ==");
        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        for (int b = 1; b <= 12; b++)
        {
            using var page = TestCoverPainter.Paint(b);
            new TavrinARTrackable { pageName = ARAssets.BookSno(b), trainData = ARTrainDataMaker.FromPicture(page) }.LoadAndTrain();
        }
        var frames = new List<Mat>();
        using (var table = TableBackground.Draw(new Size(1280, 800)))
            for (int i = 0; i < 8; i++)
            {
                using var bgr = table.Clone();
                using var page = TestCoverPainter.Paint(1 + i % 12);
                VirtualCameraSource.PoseAt(i * 3.1).Draw(page, bgr);
                var rgba = new Mat();
                Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
                frames.Add(rgba);
            }
        using var handed = new Mat();
        long startRss = 0, startManaged = 0;
        int found = 0;
        for (int i = 0; i < 10_500; i++)
        {
            if (i == 500)
            {
                GC.Collect();
                startRss = Rss();
                startManaged = GC.GetTotalMemory(true);
            }
            frames[i % frames.Count].CopyTo(handed);
            var (size, _) = CameraFrameScale.Compute(handed.Cols, handed.Rows);
            if (TavrinARDetector.FindPages(handed, size) is not null) found++;
        }
        GC.Collect();
        long endRss = Rss(), endManaged = GC.GetTotalMemory(true);
        Console.WriteLine($"RSS {startRss / 1024.0:0.0} MB -> {endRss / 1024.0:0.0} MB ({(endRss - startRss) * 100.0 / startRss:+0.0;-0.0} %), " +
                          $"managed {startManaged / 1048576.0:0.0} MB -> {endManaged / 1048576.0:0.0} MB, pages found in {found} of 10500 frames");
        foreach (var f in frames) f.Dispose();
    }

    /// <summary>Resident set size in KiB.</summary>
    static long Rss() => File.ReadLines("/proc/self/status")
        .Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
        .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])).First();
}

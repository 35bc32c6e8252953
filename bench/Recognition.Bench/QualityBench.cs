/*
 * Measures recognition on freshly written synthetic sets and prints one JSON result per seed.
 * Pages picks the pictures together with the train folder that belongs to them, Run loads that
 * folder once, then writes, evaluates and deletes a set for each seed. The caller of Pages owns
 * the returned pictures and must dispose them.
 */
using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>Recall, wrong pages and false positives on synthetic sets: the sample covers with the app's train data, else stand-ins.</summary>
static class QualityBench
{
    public static void Run(string work, string preset, IReadOnlyList<int> seeds, int perPage, Func<SyntheticSetOptions, SyntheticSetOptions>? change = null)
    {
        var (pages, train) = Pages(work);
        var options = SyntheticSetOptions.Preset(preset);
        if (change is not null) options = change(options);
        Console.WriteLine($"== recognition quality, {preset} preset{(change is null ? "" : $" (pages {options.PageHeight.Min}-{options.PageHeight.Max} high, tilt {options.Tilt.Min}-{options.Tilt.Max}°)")}, {pages.Count} {(train == ARAssets.DefaultFolder ? "sample covers" : "stand-in pages")} x {perPage} frames and as many negatives ==");
        Evaluation.TrainFolder(train);
        foreach (int seed in seeds)
        {
            string dir = Path.Combine(work, $"quality-{preset}-{seed}");
            // Frame count and seed are set last, so they override whatever the preset or the
            // change callback chose.
            string labels = new SyntheticSetWriter(options with { FramesPerPage = perPage, Seed = seed }).Write(pages, dir);
            var result = Evaluation.Run(dir, LabelsCsv.Read(labels));
            Console.WriteLine($"seed {seed}: {result.Json()}");
            Directory.Delete(dir, recursive: true);
        }
        foreach (var (_, m) in pages) m.Dispose();
    }

    /// <summary>The sample covers and the app's train data when both are built, else 12 stand-in pages trained here.</summary>
    public static (List<(string, Mat)> Pages, string Train) Pages(string work)
    {
        var pages = new List<(string, Mat)>();
        string train = ARAssets.DefaultFolder;
        if (ARCameraChoice.CoverFolder is { } covers && ARAssets.ReadFolder(train).Count > 0)
            foreach (var f in Directory.EnumerateFiles(covers, "PELU*.png").Order(StringComparer.Ordinal))
                pages.Add((Path.GetFileNameWithoutExtension(f), Cv2.ImRead(f, ImreadModes.Color)));
        // An empty list means the covers or the train data were missing, or no file matched the
        // pattern.
        if (pages.Count > 0) return (pages, train);
        // Pictures and train data are both painted from numbers 1 to 12 and named by BookSno, so a
        // recognised name can match its label.
        return ([.. Enumerable.Range(1, 12).Select(b => (ARAssets.BookSno(b), TestCoverPainter.Paint(b)))], BenchPages.TrainFolder(work, 12));
    }
}

using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>Recall, wrong pages and false positives on the synthetic set: the sample covers with the app's train data, else stand-ins.</summary>
static class QualityBench
{
    public static void Run(string work)
    {
        var pages = new List<(string, Mat)>();
        string train = ARAssets.DefaultFolder;
        if (ARCameraChoice.CoverFolder is { } covers && ARAssets.ReadFolder(train).Count > 0)
            foreach (var f in Directory.EnumerateFiles(covers, "PELU*.png").Order(StringComparer.Ordinal))
                pages.Add((Path.GetFileNameWithoutExtension(f), Cv2.ImRead(f, ImreadModes.Color)));
        if (pages.Count == 0)
        {
            train = BenchPages.TrainFolder(work, 12);
            pages = [.. Enumerable.Range(1, 12).Select(b => (ARAssets.BookSno(b), TestCoverPainter.Paint(b)))];
        }
        Console.WriteLine($"== recognition quality, synthetic set of {pages.Count} covers ({(train == ARAssets.DefaultFolder ? "sample covers" : "stand-in pages")}) ==");
        string dir = Path.Combine(work, "quality");
        string labels = new SyntheticSetWriter(SyntheticSetOptions.Default with { FramesPerPage = 30 }).Write(pages, dir);
        foreach (var (_, m) in pages) m.Dispose();
        Evaluation.TrainFolder(train);
        var result = Evaluation.Run(dir, LabelsCsv.Read(labels));
        Console.Write(result.Table());
        Console.WriteLine(result.Json());
    }
}

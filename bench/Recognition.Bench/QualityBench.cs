using PemiLumo.RecognitionEval;
using TavrinARForUnity;

/// <summary>Recall, wrong pages and false positives on the synthetic set (stand-in pages 1..12).</summary>
static class QualityBench
{
    public static void Run(string work)
    {
        Console.WriteLine("== recognition quality, synthetic set ==");
        string train = BenchPages.TrainFolder(work, 12);
        var pages = Enumerable.Range(1, 12).Select(b => (ARAssets.BookSno(b), TestCoverPainter.Paint(b))).ToList();
        string dir = Path.Combine(work, "quality");
        string labels = new SyntheticSetWriter { FramesPerPage = 25 }.Write(pages, dir);
        foreach (var (_, m) in pages) m.Dispose();
        Evaluation.TrainFolder(train);
        var result = Evaluation.Run(dir, LabelsCsv.Read(labels));
        Console.Write(result.Table());
        Console.WriteLine(result.Json());
    }
}

using System.Numerics;
using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class TrainDataMakerTests
{
    [Fact]
    public void A_page_keeps_its_near_features_whole_and_adds_far_ones_without_near_twins()
    {
        TavrinARDetector.Initialize();
        using var cover = RecognitionFixtures.Cover(1);
        byte[][] rows = Rows(ARTrainDataMaker.FromPicture(cover));
        using var rgb = new Mat();
        Cv2.CvtColor(cover, rgb, ColorConversionCodes.BGR2RGB);
        using var framed = ARTrainDataMaker.TrainingPicture(rgb, ARTrainDataMaker.TrainHeights[0]);
        using var near = TavrinARDetector.MakeImageData(framed, null)!;
        byte[][] nearRows = near.DescriptorBytes().Chunk(HammingMatcher.DescriptorBytes).ToArray();

        Assert.True(rows.Length > nearRows.Length + 20, $"{rows.Length} rows, {nearRows.Length} near");
        Assert.Equal(nearRows, rows[..nearRows.Length]);
        foreach (var far in rows[nearRows.Length..])
            Assert.True(nearRows.Min(n => Distance(far, n)) >= ARTrainDataMaker.SamePageMinDistance);
    }

    [Fact]
    public void Features_two_pages_share_are_kept_out_of_both()
    {
        TavrinARDetector.Initialize();
        using var a = RecognitionFixtures.Cover(1);
        using var b = RecognitionFixtures.Cover(2);
        // the top half of page b shows the same picture as page a
        var half = new Rect(0, 0, a.Cols, a.Rows / 2);
        using (var top = new Mat(a, half))
        using (var target = new Mat(b, half))
            top.CopyTo(target);
        int aloneA = Rows(ARTrainDataMaker.FromPicture(a)).Length, aloneB = Rows(ARTrainDataMaker.FromPicture(b)).Length;

        string[] together = ARTrainDataMaker.FromPictures([a, b]);
        byte[][] rowsA = Rows(together[0]), rowsB = Rows(together[1]);

        Assert.InRange(rowsA.Length, TavrinARDetector.MATCH_COUNT_MIN + 1, aloneA - 20);
        Assert.InRange(rowsB.Length, TavrinARDetector.MATCH_COUNT_MIN + 1, aloneB - 20);
        int nearest = rowsA.Min(x => rowsB.Min(y => Distance(x, y)));
        Assert.True(nearest >= ARTrainDataMaker.SharedMaxDistance, $"nearest shared distance {nearest}");
    }

    [Fact]
    public void Detail_along_the_page_edge_alone_is_trained_and_recognised()
    {
        // all detail in a band along the edge, narrower at every train size than the band in which ORB finds nothing
        using var page = RecognitionFixtures.Cover(1);
        int band = page.Rows * 24 / ARTrainDataMaker.TrainHeights[0];
        using (var inner = new Mat(page, new Rect(band, band, page.Cols - 2 * band, page.Rows - 2 * band)))
            inner.SetTo(new Scalar(200, 190, 170));
        using var other = RecognitionFixtures.Cover(2);
        string[] texts = ARTrainDataMaker.FromPictures([page, other]);

        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        var pages = texts.Select((t, i) => new TavrinARTrackable { pageName = $"page {i}", trainData = t }).ToList();
        Assert.All(pages, p => Assert.True(p.LoadAndTrain()));
        var rng = new Random(5);
        using var frame = ClutterPainter.Paint(new Size(640, 400), rng);
        new PagePose(0.5, 0.5, 0.75, 15, -10, 5).Draw(page, frame);
        using var rgba = new Mat();
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
        Assert.Equal("page 0", Evaluation.Recognise(rgba));
    }

    [Fact]
    public void Two_pages_with_the_same_picture_are_refused_naming_the_page()
    {
        TavrinARDetector.Initialize();
        using var a = RecognitionFixtures.Cover(3);
        using var copy = a.Clone();
        var e = Assert.Throws<InvalidDataException>(() => ARTrainDataMaker.FromPictures([a, copy]));
        Assert.Contains("page picture 0", e.Message);
    }

    [Fact]
    public void Written_files_recognise_their_pages_and_a_bad_picture_writes_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("train-files").FullName;
        try
        {
            TavrinARDetector.Initialize();
            var pages = new List<(string, string)>();
            for (int book = 1; book <= 2; book++)
            {
                using var cover = RecognitionFixtures.Cover(book);
                string png = Path.Combine(dir, $"{book}.png");
                Cv2.ImWrite(png, cover);
                pages.Add((png, Path.Combine(dir, "ar", $"{book}.json")));
            }
            ARTrainDataMaker.WriteFiles(pages);
            foreach (var (_, json) in pages) Assert.True(Rows(File.ReadAllText(json)).Length > TavrinARDetector.MATCH_COUNT_MIN);

            File.WriteAllText(Path.Combine(dir, "3.png"), "not a picture");
            var bad = new List<(string, string)>(pages) { (Path.Combine(dir, "3.png"), Path.Combine(dir, "bad", "3.json")) };
            bad[0] = (bad[0].Item1, Path.Combine(dir, "bad", "1.json"));
            var e = Assert.Throws<InvalidDataException>(() => ARTrainDataMaker.WriteFiles(bad));
            Assert.Contains("3.png", e.Message);
            Assert.False(Directory.Exists(Path.Combine(dir, "bad")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static byte[][] Rows(string trainData)
    {
        using var data = new TavrinARImageData(trainData);
        return data.DescriptorBytes().Chunk(HammingMatcher.DescriptorBytes).ToArray();
    }

    static int Distance(byte[] x, byte[] y)
    {
        int d = 0;
        for (int i = 0; i < x.Length; i++) d += BitOperations.PopCount((uint)(x[i] ^ y[i]));
        return d;
    }
}

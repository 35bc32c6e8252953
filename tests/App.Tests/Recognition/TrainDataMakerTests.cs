/*
 * Checks how page pictures become train data: the geometry of the training views, the number and
 * repeatability of descriptor rows, the removal of features that pages share, and the writing of
 * files. Most tests make data with ARTrainDataMaker and either compare descriptor rows through the
 * helpers at the end or train pages and recognise a painted frame. The detector is static, so a
 * test initialises it or trains the books before using it.
 */
using System.Numerics;
using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class TrainDataMakerTests
{
    /// <summary>
    /// One view facing the page, one tilt about four different axes, and a steeper tilt with blur,
    /// so that an error in a single direction cannot hide.
    /// </summary>
    public static TheoryData<double, double, double> Views => new()
    {
        { 0, 0, 0 },
        { 45, 0, 0 },
        { 45, 45, 0 },
        { 45, 90, 0 },
        { 45, 135, 0 },
        { 62, 30, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_tells_where_each_point_of_the_page_shows_in_its_picture(double tilt, double axis, double blur)
    {
        // a plain page with one dark spot: where the view's homography puts the spot is where the picture shows it
        using var page = new Mat(800, 600, MatType.CV_8UC3, new Scalar(210, 200, 190));
        // Off centre both ways on a page 600 wide and 800 high, so a mirrored mapping would miss
        // it: flipped left to right, the spot would sit at x = 170.
        var spot = new Point(430, 190);
        Cv2.Circle(page, spot, 12, new Scalar(20, 20, 20), -1);
        var view = new TrainView(270, tilt, axis, blur);
        using var picture = view.Picture(page);
        Point2f expected;
        using (var toPicture = view.ToPicture(page.Size())) expected = Cv2.PerspectiveTransform([new Point2f(spot.X, spot.Y)], toPicture)[0];
        using var grey = TavrinARFeatures.Grey(picture);
        // The spot is evenly dark, so many of its pixels could tie for the minimum; smoothing
        // moves the darkest point to near its centre, where the mapped point is expected.
        Cv2.GaussianBlur(grey, grey, new Size(0, 0), 2);
        Cv2.MinMaxLoc(grey, out _, out _, out Point darkest, out _);

        Assert.True(Math.Abs(darkest.X - expected.X) <= 2 && Math.Abs(darkest.Y - expected.Y) <= 2, $"spot at {darkest}, mapped to {expected}");
        // The spot must also land clear of the left and right margins.
        Assert.True(expected.X > ARTrainDataMaker.EdgeMargin && expected.X < picture.Cols - ARTrainDataMaker.EdgeMargin);
    }

    [Fact]
    public void A_page_keeps_at_most_its_row_limit_from_several_views_and_the_same_rows_however_it_is_made()
    {
        TavrinARDetector.Initialize();
        using var cover = RecognitionFixtures.Cover(1);
        string alone = ARTrainDataMaker.FromPicture(cover);
        var together = new string[4];
        // Four runs at once must give the same text as the run alone, so the result may depend
        // neither on thread timing nor on state shared between calls.
        Parallel.For(0, together.Length, i => together[i] = ARTrainDataMaker.FromPicture(cover));

        // The lower bound lies above MAX_FEATURES, so rows from a single extraction held to that
        // limit would not be enough.
        Assert.InRange(Rows(alone).Length, TavrinARFeatures.MAX_FEATURES + 1, ARTrainDataMaker.MaxRows);
        Assert.All(together, t => Assert.Equal(alone, t));
    }

    /// <summary>Pages a third of the frame high turned 50° away, where features trained facing the camera alone find none.</summary>
    public static TheoryData<string, double, double, double> SteepPages => new()
    {
        { "about its vertical axis", 0.35, 50, 0 },
        { "about a diagonal", 0.35, 35.4, 35.4 },
        { "about the other diagonal", 0.35, -35.4, 35.4 },
        { "about a diagonal, smaller", 0.3, 35.4, 35.4 },
    };

    [Theory]
    [MemberData(nameof(SteepPages))]
    public void A_page_held_far_and_turned_steeply_away_from_the_camera_is_recognised(string name, double height, double yaw, double pitch)
    {
        RecognitionFixtures.TrainBooks();
        for (int book = 1; book <= RecognitionFixtures.Books; book++)
        {
            // The steep diagonal cases use 35.4 for both angles because 35.4 times the square root
            // of 2 is about 50. The last angle changes with the book: -15 for book 1, 0 for book
            // 2.
            using var frame = RecognitionFixtures.Frame(book, new PagePose(0.5, 0.5, height, yaw, pitch, 15 * book - 30), 40 + book, new Size(1280, 720));
            Assert.True(Evaluation.Recognise(frame) == ARAssets.BookSno(book), $"{name}: book {book}");
        }
    }

    [Fact]
    public void Features_two_pages_share_are_kept_out_of_both()
    {
        TavrinARDetector.Initialize();
        using var a = RecognitionFixtures.Cover(1);
        using var b = RecognitionFixtures.Cover(2);
        // the top half of page b shows the same picture as page a
        var half = new Rect(0, 0, a.Cols, a.Rows / 2);
        // Both Mats are windows onto the pixels of a and b, so the copy changes b itself. That
        // needs windows of equal size and type; otherwise CopyTo would give target new memory and
        // leave b as it was.
        using (var top = new Mat(a, half))
        using (var target = new Mat(b, half))
            top.CopyTo(target);
        // Row counts of each page made alone, after the copy, are the baseline for what sharing
        // takes away.
        int aloneA = Rows(ARTrainDataMaker.FromPicture(a)).Length, aloneB = Rows(ARTrainDataMaker.FromPicture(b)).Length;

        string[] together = ARTrainDataMaker.FromPictures([a, b]);
        byte[][] rowsA = Rows(together[0]), rowsB = Rows(together[1]);

        // Each page must lose at least 20 rows to the other and still keep more than the match
        // minimum, or it could no longer be recognised.
        Assert.InRange(rowsA.Length, TavrinARDetector.MATCH_COUNT_MIN + 1, aloneA - 20);
        Assert.InRange(rowsB.Length, TavrinARDetector.MATCH_COUNT_MIN + 1, aloneB - 20);
        // The smallest distance over all pairs of rows, so one shared feature left in both pages
        // is enough to fail.
        int nearest = rowsA.Min(x => rowsB.Min(y => Distance(x, y)));
        Assert.True(nearest >= ARTrainDataMaker.SharedMaxDistance, $"nearest shared distance {nearest}");
    }

    [Fact]
    public void Detail_along_the_page_edge_alone_is_trained_and_recognised()
    {
        // all detail in a band along the edge, narrower at every train size than the band in which ORB finds nothing
        using var page = RecognitionFixtures.Cover(1);
        // 24 pixels at the first view's height, scaled back to page pixels: a page of 800 rows and
        // a view 400 high would give a band of 48.
        int band = page.Rows * 24 / ARTrainDataMaker.Views[0].Height;
        using (var inner = new Mat(page, new Rect(band, band, page.Cols - 2 * band, page.Rows - 2 * band)))
            inner.SetTo(new Scalar(200, 190, 170));
        using var other = RecognitionFixtures.Cover(2);
        string[] texts = ARTrainDataMaker.FromPictures([page, other]);

        // A restart drops pages trained by earlier tests, so only the two made here compete.
        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        var pages = texts.Select((t, i) => new TavrinARTrackable { pageName = $"page {i}", trainData = t }).ToList();
        Assert.All(pages, p => Assert.True(p.LoadAndTrain()));
        var rng = new Random(5);
        using var frame = ClutterPainter.Paint(new Size(640, 400), rng);
        new PagePose(0.5, 0.5, 0.75, 15, -10, 5).Draw(page, frame);
        using var rgba = new Mat();
        // The frame is painted in BGR order, while Recognise is given RGBA here, as it is with
        // camera frames.
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
        Assert.Equal("page 0", Evaluation.Recognise(rgba));
    }

    [Fact]
    public void Two_pages_with_the_same_picture_are_refused_naming_the_page()
    {
        TavrinARDetector.Initialize();
        using var a = RecognitionFixtures.Cover(3);
        using var copy = a.Clone();
        // Shared features are taken out of both pages, so identical pictures leave nothing to tell
        // page 0 by.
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
            // The "ar" folder does not exist yet, so WriteFiles has to create it.
            ARTrainDataMaker.WriteFiles(pages);
            foreach (var (_, json) in pages) Assert.True(Rows(File.ReadAllText(json)).Length > TavrinARDetector.MATCH_COUNT_MIN);

            File.WriteAllText(Path.Combine(dir, "3.png"), "not a picture");
            var bad = new List<(string, string)>(pages) { (Path.Combine(dir, "3.png"), Path.Combine(dir, "bad", "3.json")) };
            // The first, good page now also points into the "bad" folder. If it were written
            // before the third picture failed, the folder would exist and the last assert would
            // catch it.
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

    /// <summary>
    /// Reads the text back and cuts its flat descriptor bytes into one array per feature.
    /// </summary>
    static byte[][] Rows(string trainData)
    {
        using var data = new TavrinARImageData(trainData);
        return data.DescriptorBytes().Chunk(HammingMatcher.DescriptorBytes).ToArray();
    }

    /// <summary>
    /// Hamming distance: XOR leaves a 1 for each differing bit, so 1100 against 1010 gives 0110 and
    /// adds 2. Both rows must have the same length.
    /// </summary>
    static int Distance(byte[] x, byte[] y)
    {
        int d = 0;
        for (int i = 0; i < x.Length; i++) d += BitOperations.PopCount((uint)(x[i] ^ y[i]));
        return d;
    }
}

using OpenCvSharp;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class FrameSearchTests
{
    static readonly Size Hd = new(1280, 720);
    /// <summary>
    /// For 1280 x 720 this is 640 x 360, the size of the first, scaled pass.
    /// </summary>
    static readonly Size Matching = CameraFrameScale.Compute(Hd.Width, Hd.Height).Size;

    /// <summary>A 1280 x 720 RGBA frame: clutter, and a page at a pose (book 0: none).</summary>
    static Mat Frame(int book, PagePose pose, int seed, out Point2f[] corners)
    {
        // The seed fixes the clutter, so a case gives the same background on every run.
        using var frame = ClutterPainter.Paint(Hd, new Random(seed));
        corners = [];
        if (book != 0)
        {
            // A positive number paints a cover that TrainBooks knows, and a negative one paints an
            // untrained book from its absolute value.
            using var cover = book > 0 ? RecognitionFixtures.Cover(book) : OtherBookPainter.Paint(-book);
            pose.Draw(cover, frame);
            // The cast keeps the width-to-height ratio from being cut to a whole number by integer
            // division.
            corners = pose.Corners(Hd, (double)cover.Cols / cover.Rows);
        }
        // The caller owns the returned picture and must dispose it.
        var rgba = new Mat();
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
        return rgba;
    }

    public static TheoryData<string, int, PagePose, int> FarPages => new()
    {
        { "far, at the left edge", 2, new(0.19, 0.48, 0.2, -10, -11, -40), 32 },
        { "far, upper right", 4, new(0.79, 0.28, 0.19, -24, 19, -26), 69 },
        { "far, tilted, lower middle", 1, new(0.45, 0.73, 0.2, 21, 35, -31), 17 },
    };

    [Theory]
    [MemberData(nameof(FarPages))]
    public void A_page_too_small_for_the_scaled_picture_is_found_at_full_size_where_the_matches_gather(string name, int book, PagePose pose, int seed)
    {
        RecognitionFixtures.TrainBooks();
        using var frame = Frame(book, pose, seed, out var corners);
        var report = new MatchReport();
        var infos = TavrinARDetector.FindPages(frame, Matching, report);

        // A region is recorded only when the search goes beyond the scaled picture. If a change to
        // the detector makes the first pass succeed here, the case needs a harder pose or seed.
        Assert.True(report.Region is not null, $"{name}: the scaled picture alone found the page; the case tests nothing");
        Assert.Equal(ARAssets.BookSno(book), infos?[0].trackable.pageName);
        var r = report.Region.Value;
        // All four corners must lie in the region, edges included, since a region that cuts the
        // page could still yield a match by luck.
        Assert.True(corners.All(c => c.X >= r.X && c.X <= r.Right && c.Y >= r.Y && c.Y <= r.Bottom), $"{name}: region {r} misses the page");
        Assert.True(report.SecondPassFeatures > ARFrameSearch.SecondPassFeatures / 2, $"{name}: {report.SecondPassFeatures} full-size features");
    }

    /// <summary>
    /// In these frames the place where the matches gather is not enough, so the search must fall
    /// back to the middle of the frame.
    /// </summary>
    public static TheoryData<string, int, PagePose, int> HintedInVain => new()
    {
        { "far, tilted, lower right, hinted elsewhere", 4, new(0.67, 0.69, 0.2, -15, -39, -28), 341 },
        { "far, turned, right", 3, new(0.68, 0.5, 0.2, -34, -34, -8), 727 },
        { "far, turned sideways, middle", 1, new(0.49, 0.61, 0.2, -43, 19, -12), 943 },
    };

    [Theory]
    [MemberData(nameof(HintedInVain))]
    public void When_the_hinted_region_finds_nothing_the_middle_of_the_frame_is_searched_too(string name, int book, PagePose pose, int seed)
    {
        RecognitionFixtures.TrainBooks();
        using var frame = Frame(book, pose, seed, out _);
        var report = new MatchReport();
        var infos = TavrinARDetector.FindPages(frame, Matching, report);

        Assert.Equal(ARAssets.BookSno(book), infos?[0].trackable.pageName);
        // MiddleAfterHint stays null unless the middle was searched after the hinted region, so
        // this proves that the fallback ran.
        Assert.True(report.MiddleAfterHint is not null, $"{name}: found without searching the middle; the case tests nothing");
    }

    public static TheoryData<string, int, PagePose, int> SteepPages => new()
    {
        { "far, tipped forward and turned", 4, new(0.62, 0.42, 0.21, 37, -32, 5), 716 },
        { "tipped forward and turned", 1, new(0.32, 0.42, 0.32, -39, -34, -18), 443 },
        { "far, turned sideways", 3, new(0.51, 0.32, 0.19, 38, -25, 3), 379 },
    };

    [Theory]
    [MemberData(nameof(SteepPages))]
    public void A_steeply_tilted_page_is_found_in_its_region_squeezed_across_the_tilt(string name, int book, PagePose pose, int seed)
    {
        RecognitionFixtures.TrainBooks();
        using var frame = Frame(book, pose, seed, out _);
        var report = new MatchReport();
        var infos = TavrinARDetector.FindPages(frame, Matching, report);

        // Checked before the page name so that a find without any squeezed pass is reported as a
        // case that tests nothing.
        Assert.True(report.SqueezedPasses > 0, $"{name}: found without squeezing the region; the case tests nothing");
        Assert.Equal(ARAssets.BookSno(book), infos?[0].trackable.pageName);
    }

    [Fact]
    public void Clutter_and_an_untrained_book_held_up_find_nothing_after_every_pass()
    {
        RecognitionFixtures.TrainBooks();
        for (int seed = 0; seed < 4; seed++)
        {
            // Seeds 0 and 2 show clutter alone, while 1 and 3 hold up the untrained books 1 and 3.
            using var frame = Frame(seed % 2 == 0 ? 0 : -seed, new(0.5, 0.5, 0.4, 20, 10, 15), seed, out _);
            var report = new MatchReport();
            Assert.Null(TavrinARDetector.FindPages(frame, Matching, report));
            // The region shows that the null result came after a second look, not from giving up
            // on the scaled picture.
            Assert.NotNull(report.Region);
        }
    }

    [Fact]
    public void A_page_the_scaled_picture_finds_costs_no_second_pass()
    {
        RecognitionFixtures.TrainBooks();
        using var frame = Frame(4, new(0.5, 0.5, 0.8, 10, 5, 5), 9, out _);
        var report = new MatchReport();
        Assert.Equal(ARAssets.BookSno(4), TavrinARDetector.FindPages(frame, Matching, report)?[0].trackable.pageName);
        // No region and zero full-size features together show that the search ended after the
        // scaled picture.
        Assert.Null(report.Region);
        Assert.Equal(0, report.SecondPassFeatures);
    }
}

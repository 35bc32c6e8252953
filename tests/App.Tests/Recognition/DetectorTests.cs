/*
 * Checks how the detector picks pages from nearest-neighbour pairs, keeps its list of trained
 * pages, turns pictures into features and scales camera frames. The selection tests feed hand-made
 * pairs straight into SelectPages, so they need no pictures or training. The others change the
 * process-wide detector, which is why the class belongs to the shared collection. A test that
 * needs a known state starts the detector itself or through TrainBooks, and the one that shuts it
 * down starts it again at the end.
 */
using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

[Collection(DetectorCollection.Name)]
public sealed class DetectorTests
{
    static readonly TavrinARTrackable A = new() { pageName = "A" }, B = new() { pageName = "B" };

    /// <summary>Query descriptor pairs: (page of best, best distance, second distance).</summary>
    static NearestPair[] Pairs(params (int Page, float Best, float Second)[] rows) =>
        [.. rows.Select((r, q) => new NearestPair(new DMatch(q, q, r.Page, r.Best), new DMatch(q, q + 1, r.Page, r.Second)))];

    /// <summary>
    /// Ratio 10 / 40 = 0.25, well inside the limit, so each row counts as a match for the page.
    /// </summary>
    static (int, float, float)[] Good(int page, int n) => [.. Enumerable.Repeat((page, 10f, 40f), n)];
    /// <summary>
    /// Ratio 39 / 40 = 0.975, so these rows on page 0 are rejected but still take up query numbers.
    /// </summary>
    static (int, float, float)[] Bad(int n) => [.. Enumerable.Repeat((0, 39f, 40f), n)];

    /// <summary>
    /// Expected entries read "page:match count", in the order of the result. In the 8 and 8 case
    /// the rejected rows 0 and 1 lie on A, row 2 is B's first kept match and A's first is row 3, so
    /// B leads although A gathers its eight sooner.
    /// </summary>
    public static TheoryData<string, (int, float, float)[], string[]> Selections => new()
    {
        { "6 good matches in all: none", Good(0, 6), [] },
        { "7 good on one page: that page", Good(0, 7), ["A:7"] },
        { "7 on A and 3 on B: A only", [.. Good(1, 3), .. Good(0, 7)], ["A:7"] },
        { "8 and 8: first kept match first", [.. Bad(2), .. Good(1, 1), .. Good(0, 8), .. Good(1, 7)], ["B:8", "A:8"] },
        { "ratio exactly 0.7 fails", [.. Enumerable.Repeat((0, 7f, 10f), 9)], [] },
        { "ratio 0.6 passes", [.. Enumerable.Repeat((0, 6f, 10f), 7)], ["A:7"] },
        { "second distance 0 never passes", [.. Enumerable.Repeat((0, 0f, 0f), 9)], [] },
        { "6 on A and 6 on B: none", [.. Good(0, 6), .. Good(1, 6)], [] },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Pages_are_chosen_by_ratio_and_count(string name, (int, float, float)[] rows, string[] expected)
    {
        // SelectPages gives null when no page qualifies, which the next line turns into an empty
        // list for comparison.
        var infos = TavrinARDetector.SelectPages(Pairs(rows), [A, B]);
        string[] actual = infos?.Select(i => $"{i.trackable.pageName}:{i.matches.Count}").ToArray() ?? [];
        Assert.True(expected.SequenceEqual(actual), $"{name}: got [{string.Join(", ", actual)}]");
        // Within a page, the matches must stay in ascending query order.
        if (infos is not null)
            foreach (var info in infos)
                Assert.Equal(info.matches.OrderBy(m => m.QueryIdx).Select(m => m.QueryIdx), info.matches.Select(m => m.QueryIdx));
    }

    [Fact]
    public void A_descriptor_without_a_second_neighbour_is_skipped()
    {
        // Nine matches on one page would be enough for a find, so only the missing second
        // neighbour can explain the null result.
        var pairs = Enumerable.Range(0, 9).Select(q => new NearestPair(new DMatch(q, q, 0, 1), null)).ToArray();
        Assert.Null(TavrinARDetector.SelectPages(pairs, [A]));
    }

    [Fact]
    public void Training_the_same_page_twice_adds_it_once_and_a_fresh_start_forgets_pages()
    {
        var pages = RecognitionFixtures.TrainBooks(2);
        // A repeated page is refused with false, and the list keeps both pages in training order.
        Assert.False(TavrinARDetector.Train(pages[0]));
        Assert.Equal(pages, TavrinARDetector.Trackables);

        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        Assert.Empty(TavrinARDetector.Trackables);
        Assert.True(TavrinARDetector.Train(pages[1]));
        Assert.Same(pages[1], Assert.Single(TavrinARDetector.Trackables));
    }

    [Fact]
    public void Without_initialisation_both_steps_log_and_give_nothing()
    {
        var log = new List<string>();
        var previous = ARLog.Sink;
        ARLog.Sink = log.Add;
        try
        {
            // The shutdown stands inside the try so that the finally block starts the detector
            // again even if an assertion fails, as other tests share it.
            TavrinARDetector.Shutdown();
            using var picture = new Mat(400, 640, MatType.CV_8UC1, Scalar.All(128));
            Assert.Null(TavrinARDetector.MakeImageData(picture, null));
            using var empty = new TavrinARImageData("""{"version":0,"width":0,"height":0,"data":[]}""");
            Assert.Null(TavrinARDetector.Match(empty));
            Assert.Equal(["TavrinARDetector is not initialized", "TavrinARDetector is not initialized"], log);
        }
        finally
        {
            ARLog.Sink = previous;
            TavrinARDetector.Initialize();
        }
    }

    [Fact]
    public void Pictures_of_one_two_three_and_four_channels_give_the_same_features_and_keep_their_size()
    {
        TavrinARDetector.Initialize();
        using var rgba = RecognitionFixtures.Frame(1, new(0.5, 0.5, 0.8, 0, 0, 0), seed: 3);
        using var grey = new Mat();
        Cv2.CvtColor(rgba, grey, ColorConversionCodes.RGBA2GRAY);
        using var rgb = new Mat();
        Cv2.CvtColor(rgba, rgb, ColorConversionCodes.RGBA2RGB);
        using var two = new Mat(rgba.Size(), MatType.CV_8UC2, Scalar.All(9));

        using var fromGrey = TavrinARDetector.MakeImageData(grey, null)!;
        using var fromRgb = TavrinARDetector.MakeImageData(rgb, null)!;
        using var fromRgba = TavrinARDetector.MakeImageData(rgba, null)!;
        Assert.Equal(new Size(640, 400), fromGrey.Image!.Size());
        // Equal descriptor bytes show that neither the channel count nor the alpha channel
        // influences the features.
        Assert.Equal(fromGrey.DescriptorBytes(), fromRgba.DescriptorBytes());
        Assert.Equal(fromGrey.DescriptorBytes(), fromRgb.DescriptorBytes());
        // Two channels are not a supported layout: the result is null, as it is for an empty
        // picture below.
        Assert.Null(TavrinARDetector.MakeImageData(two, null));
        using var empty = new Mat();
        Assert.Null(TavrinARDetector.MakeImageData(empty, null));

        using var scaled = TavrinARDetector.MakeImageData(rgba, new Size(320, 200))!;
        Assert.Equal(new Size(320, 200), scaled.Image!.Size());
    }

    /// <summary>
    /// Half of 1280 is 640, so the factor is 0.5. Half of 1024 would be 512, so the width is held
    /// at 640 instead: 640 / 1024 = 0.625 and 768 * 0.625 = 480. A 320-wide frame is enlarged by 2
    /// for the same reason.
    /// </summary>
    public static TheoryData<int, int, int, int, float> Scales => new()
    {
        { 1280, 720, 640, 360, 0.5f },
        { 1024, 768, 640, 480, 0.625f },
        { 640, 480, 640, 480, 1f },
        { 1280, 800, 640, 400, 0.5f },
        { 320, 200, 640, 400, 2f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Camera_frames_are_scaled_to_half_but_never_under_640_wide(int w, int h, int sw, int sh, float factor)
    {
        var (size, f) = CameraFrameScale.Compute(w, h);
        Assert.Equal(new Size(sw, sh), size);
        Assert.Equal(factor, f, 4);
    }
}

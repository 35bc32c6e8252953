using OpenCvSharp;
using PemiLumo.Engine.Camera;
using PemiLumo.RecognitionEval;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>Small shared pictures and a freshly trained detector for the recognition tests.</summary>
internal static class RecognitionFixtures
{
    public const int Books = 4;

    /// <summary>Stand-in covers 1..4 as BGR pictures.</summary>
    public static Mat Cover(int book) => TestCoverPainter.Paint(book);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Trained = new();

    /// <summary>A stand-in cover's train data, made once per test run (the maker gives the same text for the same picture).</summary>
    public static string TrainData(int book) => Trained.GetOrAdd(book, b =>
    {
        using var cover = Cover(b);
        return ARTrainDataMaker.FromPicture(cover);
    });

    /// <summary>Starts the detector afresh and trains books 1..n with their stand-in covers.</summary>
    public static List<TavrinARTrackable> TrainBooks(int n = Books)
    {
        TavrinARDetector.Shutdown();
        TavrinARDetector.Initialize();
        var pages = new List<TavrinARTrackable>();
        for (int b = 1; b <= n; b++)
        {
            var page = new TavrinARTrackable { pageName = ARAssets.BookSno(b), trainData = TrainData(b) };
            Assert.True(page.LoadAndTrain());
            pages.Add(page);
        }
        return pages;
    }

    /// <summary>A 640 x 400 RGBA camera picture of a cover (or none) at a pose over a cluttered background.</summary>
    public static Mat Frame(int book, PagePose pose, int seed) => Frame(book, pose, seed, new Size(640, 400));

    /// <summary>An RGBA camera picture of the given size of a cover (or none) at a pose over a cluttered background.</summary>
    public static Mat Frame(int book, PagePose pose, int seed, Size size)
    {
        var rng = new Random(seed);
        using var frame = ClutterPainter.Paint(size, rng);
        if (book > 0)
        {
            using var cover = Cover(book);
            pose.Draw(cover, frame);
        }
        var rgba = new Mat();
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
        return rgba;
    }
}

using System.Diagnostics;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// The process-wide recognition engine: ORB features of a camera picture matched against every trained
/// page at once, with a ratio test against the second-nearest descriptor over all pages.
/// </summary>
public static class TavrinARDetector
{
    public const float MATCH_DISTANCE_RATIO = 0.7f;
    public const int MATCH_COUNT_MIN = TavrinARFeatures.MATCH_COUNT_MIN;
    public const int MAX_FEATURES = TavrinARFeatures.MAX_FEATURES;

    /// <summary>Guards the matcher and the page list: training and release never overlap a matching pass.</summary>
    static readonly Lock Gate = new();

    static HammingMatcher? Matcher;

    /// <summary>The feature passes of a camera frame's search (see <see cref="ARFrameSearch"/>).</summary>
    static ORBFeatureFinder? FirstPass, SecondPass, SqueezedPass;

    /// <summary>Trained pages; a page's position is the image index of its descriptors in the matcher.</summary>
    public static List<TavrinARTrackable> Trackables { get; } = [];

    /// <summary>Cores one matching pass may use (the matching thread is already off the main thread).</summary>
    public static int MatchThreads { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    static TavrinARDetector() => Initialize();

    public static bool IsInitialized
    {
        get { lock (Gate) return TavrinARFeatures.IsInitialized && Matcher is not null && FirstPass is not null; }
    }

    public static void Initialize()
    {
        lock (Gate)
        {
            TavrinARFeatures.Initialize();
            FirstPass ??= new ORBFeatureFinder(MAX_FEATURES, ARFrameSearch.FirstPassLevels);
            SecondPass ??= new ORBFeatureFinder(ARFrameSearch.SecondPassFeatures, ARFrameSearch.SecondPassLevels);
            SqueezedPass ??= new ORBFeatureFinder(ARFrameSearch.SqueezedFeatures, ARFrameSearch.FirstPassLevels);
            if (Matcher is null)
            {
                Matcher = new HammingMatcher();
                Trackables.Clear();
            }
        }
    }

    public static void Shutdown()
    {
        lock (Gate)
        {
            TavrinARFeatures.Shutdown();
            FirstPass?.Dispose();
            SecondPass?.Dispose();
            SqueezedPass?.Dispose();
            FirstPass = SecondPass = SqueezedPass = null;
            Matcher = null;
        }
    }

    /// <summary>Adds a page's descriptors as the next train set; a page already trained, or without image data, is left out.</summary>
    public static bool Train(TavrinARTrackable trackable)
    {
        lock (Gate)
        {
            if (Matcher is null) Initialize();
            if (Trackables.Contains(trackable) || trackable.ImageData is null) return false;
            // train data's rows are shared with the matcher; other descriptors are copied
            if (trackable.ImageData.Rows is { } rows) Matcher!.Add(rows);
            else Matcher!.Add(trackable.ImageData.Descriptors);
            Trackables.Add(trackable);
            return true;
        }
    }

    /// <summary>Grey, optionally resized picture with its ORB features; null when nothing could be made.</summary>
    public static TavrinARImageData? MakeImageData(Mat? img, Size? scaleSize)
    {
        if (!IsInitialized)
        {
            ARLog.Write("TavrinARDetector is not initialized");
            return null;
        }
        return TavrinARFeatures.Make(img, scaleSize);
    }

    /// <summary>
    /// The trained pages a camera frame shows, in the order their first good match occurs; null for none. The frame is
    /// searched scaled to <paramref name="scaleSize"/> first and, when that finds nothing, again at its own resolution
    /// where a page may be (<see cref="ARFrameSearch"/>); training and release wait for the search.
    /// </summary>
    public static List<TavrinARMatchingInfo>? FindPages(Mat? frame, Size? scaleSize, MatchReport? report = null)
    {
        if (frame is null || frame.IsDisposed || frame.Empty()) return null;
        lock (Gate)
        {
            if (Matcher is null || FirstPass is null || SecondPass is null || SqueezedPass is null)
            {
                ARLog.Write("TavrinARDetector is not initialized");
                return null;
            }
            Matcher.MaxDegreeOfParallelism = MatchThreads;
            return ARFrameSearch.Find(frame, scaleSize, FirstPass, SecondPass, SqueezedPass, Matcher.KnnMatch, Trackables, report);
        }
    }

    /// <summary>The trained pages the picture shows, in the order their first good match occurs; null for none.</summary>
    public static List<TavrinARMatchingInfo>? Match(TavrinARImageData? img, MatchReport? report = null)
    {
        NearestPair[] pairs;
        TavrinARTrackable[] pages;
        long started = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (Matcher is null)
            {
                ARLog.Write("TavrinARDetector is not initialized");
                return null;
            }
            if (img is null) return null;
            Matcher.MaxDegreeOfParallelism = MatchThreads;
            pairs = Matcher.KnnMatch(img.Descriptors);
            pages = [.. Trackables];
        }
        var result = SelectPages(pairs, pages, report);
        if (report is not null) report.MatchMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return result;
    }

    /// <summary>The ratio test: the nearest train descriptor is clearly nearer than the second-nearest.</summary>
    internal static bool IsGoodMatch(NearestPair pair) => pair.Second is { } second && pair.Best.Distance / second.Distance < MATCH_DISTANCE_RATIO;

    /// <summary>Ratio test, then pages with more than <see cref="MATCH_COUNT_MIN"/> good matches.</summary>
    internal static List<TavrinARMatchingInfo>? SelectPages(IReadOnlyList<NearestPair> pairs, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report = null)
    {
        var groups = new List<DMatch>?[pages.Count];
        var order = new List<int>();
        int kept = 0;
        foreach (var pair in pairs)
        {
            if (!IsGoodMatch(pair)) continue;
            int page = pair.Best.ImgIdx;
            if (page < 0 || page >= pages.Count) continue;
            if (groups[page] is null)
            {
                groups[page] = [];
                order.Add(page);
            }
            groups[page]!.Add(pair.Best);
            kept++;
        }
        if (report is not null)
        {
            report.QueryDescriptors = pairs.Count;
            report.GoodMatches = kept;
            report.GoodMatchesPerPage = [.. groups.Select(g => g?.Count ?? 0)];
        }
        if (kept <= MATCH_COUNT_MIN) return null;
        var infos = new List<TavrinARMatchingInfo>();
        foreach (int page in order)
            if (groups[page]!.Count > MATCH_COUNT_MIN)
                infos.Add(new TavrinARMatchingInfo(pages[page], groups[page]!));
        return infos.Count == 0 ? null : infos;
    }

    public static Point2f[] FindHomography(TavrinARMatchingInfo info, TavrinARImageData query) =>
        FindHomography(info.matches, query, info.trackable.ImageData
            ?? throw new InvalidOperationException("the page has no image data"));

    /// <summary>Where the trained image's corners lie in the query picture; needs both with keypoints (made from pictures).</summary>
    public static Point2f[] FindHomography(List<DMatch> matches, TavrinARImageData query, TavrinARImageData train)
    {
        if (train.Keypoints is null || train.Points2f is null || query.Keypoints is null)
            throw new InvalidOperationException("homography needs image data made from pictures, not train data");
        var src = matches.Select(m => train.Keypoints[m.TrainIdx].Pt).ToArray();
        var dst = matches.Select(m => query.Keypoints[m.QueryIdx].Pt).ToArray();
        using var srcMat = Mat.FromArray(src);
        using var dstMat = Mat.FromArray(dst);
        using var mask = new Mat();
        using var homography = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 5.0, mask);
        if (homography.Empty()) return [];
        return Cv2.PerspectiveTransform(train.Points2f, homography);
    }
}

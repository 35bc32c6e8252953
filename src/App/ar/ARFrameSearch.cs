using System.Diagnostics;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// How a camera frame is searched for trained pages. A first pass takes the features of the frame scaled down (the
/// matching picture) from a shallow pyramid, so that they go to the fine scales where a page held far away still
/// shows. When it finds no page, a second pass takes many features at the camera's own resolution over the region
/// where the first pass's closest matches gather (the middle of the frame when they gather nowhere), and the
/// decision is made again over the features of both passes. Every decision is the detector's: one matcher over all
/// pages, ratio 0.7, more than 6 good matches.
/// </summary>
internal static class ARFrameSearch
{
    public const int FirstPassLevels = 4;
    public const int SecondPassFeatures = 1000;
    public const int SecondPassLevels = 8;

    /// <summary>A first-pass match nearer than this share of its second neighbour's distance hints where a page may be.</summary>
    const float HintRatio = 0.8f;

    /// <summary>The page with the most hinting matches is searched for when it has at least this many.</summary>
    const int HintMatchesMin = 3;

    /// <summary>Hinting matches farther than this share of the picture's width from their median are left out of the region.</summary>
    const double HintSpread = 0.19;

    const double RegionGrowth = 1.4;

    /// <summary>Smallest side of a hinted region, as a share of the frame's height (a page's whole height at arm's length).</summary>
    const double RegionMinSide = 0.55;

    /// <summary>The region searched when nothing hints: the middle half of the width and two thirds of the height.</summary>
    const double MiddleWidth = 0.5, MiddleHeight = 0.66;

    /// <param name="knn">The detector's nearest and second-nearest train descriptors of each query row.</param>
    public static List<TavrinARMatchingInfo>? Find(Mat frame, Size? scaleSize, ORBFeatureFinder first, ORBFeatureFinder second,
        Func<Mat, NearestPair[]> knn, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report)
    {
        using var grey = TavrinARFeatures.Grey(frame);
        if (grey.Empty()) return null;
        bool scaled = scaleSize is { } s && (s.Width != grey.Cols || s.Height != grey.Rows);
        var small = grey;
        if (scaled)
        {
            small = new Mat();
            Cv2.Resize(grey, small, scaleSize!.Value, 0, 0, InterpolationFlags.Linear);
        }
        try
        {
            if (Features(first, small) is not { } firstFeatures) return null;
            var (keypoints, descriptors) = firstFeatures;
            NearestPair[] pairs;
            using (descriptors) pairs = Knn(knn, descriptors, report);
            var infos = TavrinARDetector.SelectPages(pairs, pages, report);
            Rect? region = null;
            if (infos is null)
            {
                double toFrame = (double)grey.Cols / small.Cols;
                region = Hint(pairs, keypoints, small.Size(), toFrame, grey.Size()) ?? Middle(grey.Size());
                infos = SecondPass(grey, region.Value, second, knn, pairs, pages, report);
            }
            if (report is not null)
            {
                report.FirstPassFeatures = keypoints.Length;
                report.Region = region;
                if (report.WithPicture) report.Picture = Picture(small, keypoints, region, (double)small.Cols / grey.Cols);
            }
            return infos;
        }
        finally
        {
            if (scaled) small.Dispose();
        }
    }

    static List<TavrinARMatchingInfo>? SecondPass(Mat grey, Rect region, ORBFeatureFinder second, Func<Mat, NearestPair[]> knn,
        NearestPair[] firstPairs, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report)
    {
        using var crop = new Mat(grey, region);
        if (Features(second, crop) is not { } found) return null;
        var (keypoints, descriptors) = found;
        NearestPair[] pairs;
        using (descriptors) pairs = Knn(knn, descriptors, report);
        if (report is not null) report.SecondPassFeatures = keypoints.Length;
        // the second pass's query rows follow the first pass's, so that the decision runs over both in one order
        var all = new NearestPair[firstPairs.Length + pairs.Length];
        firstPairs.CopyTo(all, 0);
        int offset = firstPairs.Length;
        for (int i = 0; i < pairs.Length; i++) all[offset + i] = Shift(pairs[i], offset);
        return TavrinARDetector.SelectPages(all, pages, report);
    }

    /// <summary>The picture's features; null when the image library cannot make them (a picture too small for ORB's pyramid).</summary>
    static (KeyPoint[] Keypoints, Mat Descriptors)? Features(ORBFeatureFinder finder, Mat picture)
    {
        try
        {
            return finder.Find(picture);
        }
        catch (OpenCVException)
        {
            return null;
        }
    }

    static NearestPair[] Knn(Func<Mat, NearestPair[]> knn, Mat descriptors, MatchReport? report)
    {
        if (descriptors.Rows == 0) return [];
        long started = Stopwatch.GetTimestamp();
        var pairs = knn(descriptors);
        if (report is not null) report.MatchMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return pairs;
    }

    static NearestPair Shift(NearestPair pair, int offset) => new(
        new DMatch(pair.Best.QueryIdx + offset, pair.Best.TrainIdx, pair.Best.ImgIdx, pair.Best.Distance),
        pair.Second is { } s ? new DMatch(s.QueryIdx + offset, s.TrainIdx, s.ImgIdx, s.Distance) : null);

    /// <summary>
    /// The frame region around the first pass's closest matches to one page: the page with the most of them, those
    /// near their median, grown to a page's size; null when no page has enough.
    /// </summary>
    internal static Rect? Hint(IReadOnlyList<NearestPair> pairs, KeyPoint[] keypoints, Size picture, double toFrame, Size frame)
    {
        var byPage = new Dictionary<int, List<Point2f>>();
        int bestPage = -1;
        foreach (var pair in pairs)
        {
            if (pair.Second is not { } second || !(pair.Best.Distance < HintRatio * second.Distance)) continue;
            int q = pair.Best.QueryIdx;
            if (q < 0 || q >= keypoints.Length) continue;
            if (!byPage.TryGetValue(pair.Best.ImgIdx, out var points)) byPage[pair.Best.ImgIdx] = points = [];
            points.Add(keypoints[q].Pt);
            if (bestPage < 0 || points.Count > byPage[bestPage].Count) bestPage = pair.Best.ImgIdx;
        }
        if (bestPage < 0 || byPage[bestPage].Count < HintMatchesMin) return null;
        var all = byPage[bestPage];
        float mx = Median(all.Select(p => p.X)), my = Median(all.Select(p => p.Y));
        double spread = HintSpread * picture.Width;
        var near = all.Where(p => Math.Abs(p.X - mx) < spread && Math.Abs(p.Y - my) < spread).ToList();
        if (near.Count == 0) near = all;
        float x0 = near.Min(p => p.X), x1 = near.Max(p => p.X), y0 = near.Min(p => p.Y), y1 = near.Max(p => p.Y);
        double side = Math.Max(Math.Max(x1 - x0, y1 - y0) * toFrame * RegionGrowth, frame.Height * RegionMinSide);
        return Clip((x0 + x1) / 2 * toFrame, (y0 + y1) / 2 * toFrame, side, side, frame);
    }

    internal static Rect Middle(Size frame) => Clip(frame.Width / 2.0, frame.Height / 2.0, frame.Width * MiddleWidth, frame.Height * MiddleHeight, frame);

    /// <summary>A w x h rectangle centred as near (cx, cy) as the frame allows, inside it.</summary>
    static Rect Clip(double cx, double cy, double w, double h, Size frame)
    {
        w = Math.Clamp(w, 1, frame.Width);
        h = Math.Clamp(h, 1, frame.Height);
        double x = Math.Clamp(cx - w / 2, 0, frame.Width - w), y = Math.Clamp(cy - h / 2, 0, frame.Height - h);
        return new Rect((int)x, (int)y, (int)w, (int)h);
    }

    static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The matching picture as RGBA with its first-pass keypoints and the second pass's region drawn over it.</summary>
    static Mat Picture(Mat small, KeyPoint[] keypoints, Rect? region, double toPicture)
    {
        using var drawn = new Mat();
        Cv2.DrawKeypoints(small, keypoints, drawn);
        if (region is { } r)
            Cv2.Rectangle(drawn, new Rect((int)(r.X * toPicture), (int)(r.Y * toPicture), (int)(r.Width * toPicture), (int)(r.Height * toPicture)),
                new Scalar(0, 200, 255), 2);
        var rgba = new Mat();
        Cv2.CvtColor(drawn, rgba, ColorConversionCodes.BGR2RGBA);
        return rgba;
    }
}

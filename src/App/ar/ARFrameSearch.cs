using System.Diagnostics;
using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// How a camera frame is searched for trained pages. A first pass takes the features of the frame scaled down (the
/// matching picture) from a shallow pyramid, so that they go to the fine scales where a page held far away still
/// shows. When it finds no page, a second pass takes many features at the camera's own resolution over the region
/// where the first pass's closest matches gather, and over the middle of the frame when they gather nowhere or their
/// region finds nothing. When a page then has a few good matches but not enough, the second pass's region is searched
/// again squeezed along each of four directions: a page tilted away from the camera shows squeezed along its tilt,
/// and squeezing the picture across that direction gives the page back its own proportions, so that its corners look
/// as they do on the cover (squeezing makes a smaller picture than stretching back would, so a cheaper search).
/// Every decision is the detector's, over the features of every pass so far: one matcher over all pages, ratio 0.7,
/// more than 6 good matches; a train feature that already has a good match from an earlier pass does not count again
/// (a later pass sees the same corners anew).
/// </summary>
internal static class ARFrameSearch
{
    public const int FirstPassLevels = 4;
    public const int SecondPassFeatures = 1000;
    public const int SecondPassLevels = 8;

    /// <summary>Features of each squeezed search of the region, from a pyramid as shallow as the first pass's (the page is small by then).</summary>
    public const int SqueezedFeatures = 700;

    /// <summary>How much a squeezed search shrinks the region across one direction: cos 42°, the middle of the tilts a hand gives.</summary>
    const double Squeeze = 0.74;

    /// <summary>Directions of the squeezed searches, spread evenly over half a turn (0°, 45°, 90°, 135°).</summary>
    public const int SqueezeDirections = 4;

    /// <summary>
    /// The squeezed searches run when the page with the most good matches after the second pass has at least this
    /// many, and at least <see cref="SqueezeCloseMatchesMin"/> close ones (nearer than <see cref="HintRatio"/>): a
    /// page held up shows a crowd of near misses around its few good matches, a table without one seldom does.
    /// </summary>
    const int SqueezeGoodMatchesMin = 2, SqueezeCloseMatchesMin = 6;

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

    /// <summary>The middle is searched after a hinted region unless that region already covers this share of it.</summary>
    const double MiddleCovered = 0.8;

    /// <param name="knn">The detector's nearest and second-nearest train descriptors of each query row.</param>
    public static List<TavrinARMatchingInfo>? Find(Mat frame, Size? scaleSize, ORBFeatureFinder first, ORBFeatureFinder second,
        ORBFeatureFinder squeezed, Func<Mat, NearestPair[]> knn, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report)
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
            var passes = new PassMatches(pages.Count);
            using (descriptors) passes.Add(Knn(knn, descriptors, report), HintRatio);
            var infos = TavrinARDetector.SelectPages(passes.All, pages, report);
            Rect? region = null;
            if (infos is null)
            {
                double toFrame = (double)grey.Cols / small.Cols;
                var hinted = Hint(passes.All, keypoints, small.Size(), toFrame, grey.Size());
                var middle = Middle(grey.Size());
                region = hinted ?? middle;
                infos = Search(grey, region.Value, second, knn, passes, pages, report);
                if (report is not null) report.SecondPassFeatures = passes.LastFeatures;
                if (infos is null && hinted is { } h && Area(h & middle) < MiddleCovered * Area(middle))
                {
                    infos = Search(grey, middle, second, knn, passes, pages, report);
                    if (report is not null) report.MiddleAfterHint = middle;
                }
                var (good, close) = passes.Leader();
                bool promising = good >= SqueezeGoodMatchesMin && close >= SqueezeCloseMatchesMin;
                for (int d = 0; infos is null && promising && d < SqueezeDirections; d++)
                {
                    infos = SearchSqueezed(grey, region.Value, Math.PI * d / SqueezeDirections, squeezed, knn, passes, pages, report);
                    if (report is not null) report.SqueezedPasses++;
                }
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

    /// <summary>One more pass over a region of a picture, decided together with every pass before it.</summary>
    static List<TavrinARMatchingInfo>? Search(Mat picture, Rect region, ORBFeatureFinder finder, Func<Mat, NearestPair[]> knn,
        PassMatches passes, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report)
    {
        using var crop = new Mat(picture, region);
        if (Features(finder, crop) is not { } found) return null;
        var (keypoints, descriptors) = found;
        using (descriptors) passes.Add(Knn(knn, descriptors, report), HintRatio, keypoints.Length);
        return TavrinARDetector.SelectPages(passes.All, pages, report);
    }

    static double Area(Rect r) => (double)r.Width * r.Height;

    static List<TavrinARMatchingInfo>? SearchSqueezed(Mat grey, Rect region, double angle, ORBFeatureFinder finder,
        Func<Mat, NearestPair[]> knn, PassMatches passes, IReadOnlyList<TavrinARTrackable> pages, MatchReport? report)
    {
        using var crop = new Mat(grey, region);
        using var picture = Scaled(crop, angle, Squeeze);
        return Search(picture, new Rect(0, 0, picture.Cols, picture.Rows), finder, knn, passes, pages, report);
    }

    /// <summary>
    /// The picture scaled by <paramref name="factor"/> along the direction <paramref name="angle"/> (radians from the
    /// x axis) and left as it is across it, all of it kept: the affine map R(a) diag(f, 1) R(-a), moved so that its
    /// corners stay in view.
    /// </summary>
    internal static Mat Scaled(Mat picture, double angle, double factor)
    {
        double c = Math.Cos(angle), s = Math.Sin(angle);
        double m00 = factor * c * c + s * s, m01 = (factor - 1) * c * s, m11 = factor * s * s + c * c;
        double w = picture.Cols, h = picture.Rows;
        double[] xs = [0, m00 * w, m01 * h, m00 * w + m01 * h], ys = [0, m01 * w, m11 * h, m01 * w + m11 * h];
        double x0 = xs.Min(), y0 = ys.Min();
        using var map = new Mat(2, 3, MatType.CV_64FC1);
        map.Set(0, 0, m00);
        map.Set(0, 1, m01);
        map.Set(0, 2, -x0);
        map.Set(1, 0, m01);
        map.Set(1, 1, m11);
        map.Set(1, 2, -y0);
        var result = new Mat();
        var size = new Size((int)Math.Ceiling(xs.Max() - x0), (int)Math.Ceiling(ys.Max() - y0));
        // the corners outside the turned picture repeat its edge: a dark fill would draw strong false corners along it
        Cv2.WarpAffine(picture, result, map, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        return result;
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

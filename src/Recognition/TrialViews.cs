using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// How often the camera finds a page's candidate features again. The page is shown to the detector in trial views as
/// a webcam sees a book held at arm's length (small, tilted up to 65° about any axis, out of focus, with sensor
/// noise), and a candidate scores one for every trial view with a feature near it both in descriptor and at the place
/// on the page the candidate came from. Seeded, so a page always gives the same scores.
/// </summary>
internal static class TrialViews
{
    public const int Count = 32;

    /// <summary>Features the detector takes from a trial view; the page fills most of it.</summary>
    public const int Features = 500;

    public const int MinHeight = 80, MaxHeight = 240;
    public const double MaxTilt = 65, MaxBlur = 1.2, MinNoise = 2, MaxNoise = 8;

    /// <summary>A trial feature this close (bits) to a candidate is taken for it, as the ratio test would take it against a background row.</summary>
    public const int HitDistance = 45;

    /// <summary>How far (pixels) from where the candidate should show a trial feature may lie: 2 plus this share of the view's height.</summary>
    const float PlaceTolerance = 0.03f;

    /// <param name="rgb">The page picture.</param>
    /// <param name="rows">Candidate descriptor rows.</param>
    /// <param name="at">Where each candidate lies on <paramref name="rgb"/>, in its pixels.</param>
    /// <returns>Per candidate, the number of trial views that found it again.</returns>
    public static int[] Hits(Mat rgb, byte[] rows, Point2f[] at, int seed)
    {
        var hits = new int[at.Length];
        var rng = new Random(seed);
        // the noise too is drawn from the seed: OpenCV's own generator is per thread and left as other work leaves it
        var noiseRng = new RNG((ulong)seed);
        using var finder = new ORBFeatureFinder(Features, 8);
        var seen = new bool[at.Length];
        for (int t = 0; t < Count; t++)
        {
            var view = new TrainView(rng.Next(MinHeight, MaxHeight + 1), rng.NextDouble() * MaxTilt, rng.NextDouble() * 180, rng.NextDouble() * MaxBlur);
            double noise = MinNoise + rng.NextDouble() * (MaxNoise - MinNoise);
            Array.Clear(seen);
            MarkFound(view, noise, ref noiseRng, rgb, rows, at, finder, seen);
            for (int c = 0; c < seen.Length; c++) if (seen[c]) hits[c]++;
        }
        return hits;
    }

    static void MarkFound(TrainView view, double noise, ref RNG noiseRng, Mat rgb, byte[] rows, Point2f[] at, ORBFeatureFinder finder, bool[] seen)
    {
        Point2f[] shown;
        using (var toPicture = view.ToPicture(rgb.Size())) shown = Cv2.PerspectiveTransform(at, toPicture);
        using var grey = ARTrainDataMaker.GreyPicture(view, rgb);
        AddNoise(grey, noise, ref noiseRng);
        var (keypoints, descriptors) = finder.Find(grey);
        float cell = 2 + PlaceTolerance * view.Height, cell2 = cell * cell;
        var grid = Grid(shown, cell);
        using (descriptors)
        {
            var query = TavrinARImageData.BytesOf(descriptors);
            for (int k = 0; k < keypoints.Length; k++)
            {
                var kp = keypoints[k].Pt;
                int gx = (int)Math.Floor(kp.X / cell), gy = (int)Math.Floor(kp.Y / cell);
                for (int y = gy - 1; y <= gy + 1; y++)
                    for (int x = gx - 1; x <= gx + 1; x++)
                    {
                        if (!grid.TryGetValue((x, y), out var inCell)) continue;
                        foreach (int c in inCell)
                        {
                            if (seen[c]) continue;
                            float dx = shown[c].X - kp.X, dy = shown[c].Y - kp.Y;
                            if (dx * dx + dy * dy <= cell2 && ARTrainDataMaker.Distance(rows, c, query, k) <= HitDistance) seen[c] = true;
                        }
                    }
            }
        }
    }

    /// <summary>The points' indices by square cell of the given side.</summary>
    static Dictionary<(int, int), List<int>> Grid(Point2f[] points, float cell)
    {
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < points.Length; i++)
        {
            var key = ((int)Math.Floor(points[i].X / cell), (int)Math.Floor(points[i].Y / cell));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            list.Add(i);
        }
        return grid;
    }

    static void AddNoise(Mat grey, double sigma, ref RNG rng)
    {
        using var noise = new Mat(grey.Size(), MatType.CV_16SC1);
        using (var mean = InputArray.Create(new Scalar(0)))
        using (var deviation = InputArray.Create(new Scalar(sigma)))
            rng.Fill(noise, DistributionType.Normal, mean, deviation);
        using var wide = new Mat();
        grey.ConvertTo(wide, MatType.CV_16SC1);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(grey, MatType.CV_8UC1);
    }
}

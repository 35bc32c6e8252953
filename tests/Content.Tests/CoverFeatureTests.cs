/*
 * Measures with OpenCV how well the built covers can be recognised. Both tests bring pictures to
 * the same grey size with Grey640 and take ORB points with Features. One counts the points and
 * their spread; the other trains a matcher on all covers and looks up a simulated camera view of
 * each. The helpers return Mats that hold native memory, and the caller disposes them.
 */
using OpenCvSharp;

namespace PemiLumo.Content.Tests;

/// <summary>
/// The covers are the pages the app recognises with ORB (at most 250 features on a frame scaled to
/// 640 pixels wide, ratio test 0.7 over all pages), so they must give many well spread, distinctive points.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class CoverFeatureTests(BuiltContent content)
{
    /// <summary>
    /// Grid splits a page into 4 x 4 = 16 cells; the limits of 240 points and 14 cells below depend
    /// on these values.
    /// </summary>
    private const int MaxFeatures = 250, FrameWidth = 640, Grid = 4;

    private IReadOnlyList<string> Covers() =>
        ContentReader.Catalog(content.Dir).Books.Select(b => content.PathOf($"covers/{b.BookSno}.png")).ToList();

    /// <summary>
    /// Keeps the proportions: a 1280 x 960 view becomes 640 x 480. The input is left untouched, and
    /// the new Mat belongs to the caller.
    /// </summary>
    private static Mat Grey640(Mat image)
    {
        var grey = new Mat();
        if (image.Channels() == 1) image.CopyTo(grey); else Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
        var scaled = new Mat();
        Cv2.Resize(grey, scaled, new Size(FrameWidth, (int)Math.Round(grey.Rows * (double)FrameWidth / grey.Cols)), 0, 0, InterpolationFlags.Linear);
        grey.Dispose();
        return scaled;
    }

    /// <summary>
    /// Compute takes the points by reference because it may drop those it cannot describe, so they
    /// are returned only after it, in step with the descriptor rows.
    /// </summary>
    private static (KeyPoint[] Points, Mat Descriptors) Features(Mat grey)
    {
        using var orb = ORB.Create(MaxFeatures);
        var points = orb.Detect(grey);
        var descriptors = new Mat();
        orb.Compute(grey, ref points, descriptors);
        return (points, descriptors);
    }

    [Fact]
    public void Each_cover_gives_the_full_feature_budget_spread_over_the_page()
    {
        foreach (var path in Covers())
        {
            using var image = Cv2.ImRead(path, ImreadModes.Color);
            using var grey = Grey640(image);
            var (points, descriptors) = Features(grey);
            descriptors.Dispose();
            Assert.True(points.Length >= 240, $"{Path.GetFileName(path)}: {points.Length} points");
            // A cell's index is row * 4 + column. On a 640 x 905 page the point (400, 700) falls
            // in row 3, column 2, so cell 14. Min keeps a point on the far edge inside the last
            // row or column.
            var cells = new int[Grid * Grid];
            foreach (var p in points)
                cells[Math.Min(Grid - 1, (int)(p.Pt.Y * Grid / grey.Rows)) * Grid + Math.Min(Grid - 1, (int)(p.Pt.X * Grid / grey.Cols))]++;
            Assert.True(cells.Count(c => c > 0) >= 14, $"{Path.GetFileName(path)}: points in only {cells.Count(c => c > 0)} of 16 cells");
            // With 250 points, one cell may hold 75 at most.
            Assert.True(cells.Max() <= points.Length * 0.3, $"{Path.GetFileName(path)}: {cells.Max()} of {points.Length} points in one cell");
        }
    }

    /// <summary>A camera's view of a printed cover: tilted, smaller, blurred, noisy, JPEG-compressed, on a busy table.</summary>
    private static Mat CameraView(Mat cover, double scale, double tilt, int seed)
    {
        const int w = 1280, h = 960;
        var rng = new Random(seed);
        var frame = new Mat(h, w, MatType.CV_8UC3, new Scalar(120, 130, 140));
        for (int i = 0; i < 60; i++)
            Cv2.Circle(frame, new Point(rng.Next(w), rng.Next(h)), rng.Next(8, 70), new Scalar(rng.Next(256), rng.Next(256), rng.Next(256)), -1);
        for (int i = 0; i < 40; i++)
            Cv2.Line(frame, new Point(rng.Next(w), rng.Next(h)), new Point(rng.Next(w), rng.Next(h)), new Scalar(rng.Next(256), rng.Next(256), rng.Next(256)), rng.Next(1, 6));
        // The page height is a share of the frame's: scale 0.6 gives 576 of 960 pixels, and the
        // width follows the cover's proportions.
        double ch = h * scale, cw = ch * cover.Cols / cover.Rows, cx = w / 2.0, cy = h / 2.0;
        // Turning the page about its vertical axis: the far edge shrinks.
        var k = Math.Sin(tilt * Math.PI / 180) * 0.5;
        var src = new[] { new Point2f(0, 0), new Point2f(cover.Cols, 0), new Point2f(cover.Cols, cover.Rows), new Point2f(0, cover.Rows) };
        // Corners go top left, top right, bottom right, bottom left, as in src; the transform
        // pairs them by position, so another order would twist the page.
        var dst = new[]
        {
            new Point2f((float)(cx - cw / 2), (float)(cy - ch / 2 * (1 + k))), new Point2f((float)(cx + cw / 2 * Math.Cos(tilt * Math.PI / 180)), (float)(cy - ch / 2 * (1 - k))),
            new Point2f((float)(cx + cw / 2 * Math.Cos(tilt * Math.PI / 180)), (float)(cy + ch / 2 * (1 - k))), new Point2f((float)(cx - cw / 2), (float)(cy + ch / 2 * (1 + k))),
        };
        using var m = Cv2.GetPerspectiveTransform(src, dst);
        // Warped with the same matrix as the cover, the mask marks the page's pixels. Without it
        // the black surroundings of the warped cover would hide the table.
        using var mask = new Mat(cover.Rows, cover.Cols, MatType.CV_8UC1, Scalar.All(255));
        using var warped = new Mat();
        using var warpedMask = new Mat();
        Cv2.WarpPerspective(cover, warped, m, new Size(w, h));
        Cv2.WarpPerspective(mask, warpedMask, m, new Size(w, h));
        warped.CopyTo(frame, warpedMask);
        // The blur comes after the page is laid on the table, so its edges soften too, and before
        // the noise, which it would otherwise smooth away.
        Cv2.GaussianBlur(frame, frame, new Size(0, 0), 1.0);
        using var noise = new Mat(h, w, MatType.CV_8UC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(6));
        Cv2.Add(frame, noise, frame);
        Cv2.ImEncode(".jpg", frame, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 60));
        frame.Dispose();
        return Cv2.ImDecode(jpeg, ImreadModes.Color);
    }

    [Theory]
    [InlineData(0.85, 0.0)]
    [InlineData(0.6, 30.0)]
    [InlineData(0.7, -35.0)]
    public void Each_cover_is_told_apart_from_the_others_in_a_camera_view(double scale, double tilt)
    {
        var covers = Covers();
        var images = covers.Select(p => Cv2.ImRead(p, ImreadModes.Color)).ToList();
        // ORB descriptors are bit strings, so their distance is the number of differing bits.
        using var matcher = new BFMatcher(NormTypes.Hamming);
        // Kept in the order of the covers, so that ImgIdx of a match is the index of its cover.
        var trained = images.Select(i => { using var g = Grey640(i); return Features(g).Descriptors; }).ToList();
        matcher.Add(trained);
        matcher.Train();
        var misses = new List<string>();
        for (int i = 0; i < images.Count; i++)
        {
            using var view = CameraView(images[i], scale, tilt, i);
            using var grey = Grey640(view);
            var (_, descriptors) = Features(grey);
            var votes = new int[images.Count];
            // The two nearest descriptors are sought over all covers. Distances 30 and 50 give a
            // vote, since 30 < 35; 40 and 50 do not. A detail found on several covers thus tends
            // to vote for none.
            foreach (var pair in matcher.KnnMatch(descriptors, 2))
                if (pair.Length == 2 && pair[0].Distance < 0.7 * pair[1].Distance) votes[pair[0].ImgIdx]++;
            descriptors.Dispose();
            var best = Array.IndexOf(votes, votes.Max());
            // The right cover needs the most votes and at least seven. Misses are collected, so
            // that one run reports them all with their votes.
            if (best != i || votes[i] <= 6) misses.Add($"{Path.GetFileName(covers[i])}: [{string.Join(",", votes)}]");
        }
        foreach (var m in trained.Concat(images)) m.Dispose();
        Assert.True(misses.Count == 0, string.Join("; ", misses));
    }
}

using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>Light on a page picture (BGR): falling off across it from one side, and a glare spot of a glossy cover.</summary>
public static class PageLighting
{
    /// <summary>Darkens the page linearly along a random direction, by <paramref name="falloff"/> at its far side.</summary>
    public static void FallOff(Mat page, double falloff, Random rng)
    {
        double angle = rng.NextDouble() * 2 * Math.PI;
        double dx = Math.Cos(angle), dy = Math.Sin(angle);
        int w = page.Cols, h = page.Rows;
        double lo = Math.Min(0, dx * w) + Math.Min(0, dy * h), hi = Math.Max(0, dx * w) + Math.Max(0, dy * h);
        double k = falloff / (hi - lo);
        // gain = 1 - k (dx x + dy y - lo): a ramp along the row plus a ramp down the column
        using var across = new Mat(1, w, MatType.CV_32FC1);
        for (int x = 0; x < w; x++) across.Set(0, x, (float)(-k * dx * x));
        using var down = new Mat(h, 1, MatType.CV_32FC1);
        for (int y = 0; y < h; y++) down.Set(y, 0, (float)(1 - k * (dy * y - lo)));
        using var gain = new Mat();
        using (var rows = new Mat())
        using (var cols = new Mat())
        {
            Cv2.Repeat(across, h, 1, rows);
            Cv2.Repeat(down, 1, w, cols);
            Cv2.Add(rows, cols, gain);
        }
        using var gain3 = new Mat();
        Cv2.Merge([gain, gain, gain], gain3);
        using var wide = new Mat();
        page.ConvertTo(wide, MatType.CV_32FC3);
        Cv2.Multiply(wide, gain3, wide);
        wide.ConvertTo(page, MatType.CV_8UC3);
    }

    /// <summary>Adds a soft white spot somewhere on the page; its core washes out to white.</summary>
    public static void Glare(Mat page, Random rng)
    {
        int w = page.Cols, h = page.Rows;
        // drawn and softened at an eighth of the size: the spot has no detail, and a page-sized blur is slow
        const int Shrink = 8;
        var small = new Size(Math.Max(1, w / Shrink), Math.Max(1, h / Shrink));
        var centre = new Point(small.Width * (0.15 + rng.NextDouble() * 0.7), small.Height * (0.15 + rng.NextDouble() * 0.7));
        double radius = Math.Min(small.Width, small.Height) * (0.05 + rng.NextDouble() * 0.1);
        double strength = 120 + rng.NextDouble() * 110;
        using var spot = new Mat(small, MatType.CV_8UC1, Scalar.All(0));
        var axes = new Size(Math.Max(1, radius * (1 + rng.NextDouble())), Math.Max(1, radius));
        Cv2.Ellipse(spot, centre, axes, rng.NextDouble() * 180, 0, 360, Scalar.All(strength), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(spot, spot, new Size(0, 0), Math.Max(0.5, radius * 0.45));
        using var full = new Mat();
        Cv2.Resize(spot, full, page.Size(), 0, 0, InterpolationFlags.Linear);
        using var spot3 = new Mat();
        Cv2.CvtColor(full, spot3, ColorConversionCodes.GRAY2BGR);
        Cv2.Add(page, spot3, page);
    }
}

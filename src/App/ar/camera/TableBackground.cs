using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>A deterministic wooden-table picture with a few things lying on it, the scene behind a virtual page.</summary>
public static class TableBackground
{
    /// <summary>A BGR table of the given size; the same seed draws the same table.</summary>
    public static unsafe Mat Draw(Size size, int seed = 7)
    {
        var rng = new Random(seed);
        var table = new Mat(size, MatType.CV_8UC3);
        double phase = rng.NextDouble() * 10;
        for (int yy = 0; yy < size.Height; yy++)
        {
            byte* row = (byte*)table.Ptr(yy);
            for (int xx = 0; xx < size.Width; xx++)
            {
                double grain = Math.Sin(yy * 0.045 + Math.Sin(xx * 0.004 + phase) * 3.0) * 0.5 + 0.5;
                double fine = Math.Sin(yy * 0.6 + xx * 0.01) * 0.5 + 0.5;
                double v = 0.75 + 0.18 * grain + 0.07 * fine;
                row[xx * 3] = (byte)(60 * v);
                row[xx * 3 + 1] = (byte)(105 * v);
                row[xx * 3 + 2] = (byte)(150 * v);
            }
        }
        // planks
        for (int py = size.Height / 5; py < size.Height; py += size.Height / 5)
            Cv2.Line(table, new Point(0, py), new Point(size.Width, py), new Scalar(40, 70, 100), 2);
        // a mug, a pencil and a sheet of paper near the edges
        Cv2.Circle(table, new Point(size.Width * 0.9, size.Height * 0.2), size.Height / 10, new Scalar(200, 200, 210), -1);
        Cv2.Circle(table, new Point(size.Width * 0.9, size.Height * 0.2), size.Height / 16, new Scalar(60, 40, 30), -1);
        Cv2.Line(table, new Point(size.Width * 0.05, size.Height * 0.85), new Point(size.Width * 0.25, size.Height * 0.78), new Scalar(40, 200, 240), 8);
        var paper = new[] { new Point(size.Width * 0.02, size.Height * 0.05), new Point(size.Width * 0.16, size.Height * 0.03),
            new Point(size.Width * 0.18, size.Height * 0.3), new Point(size.Width * 0.04, size.Height * 0.32) };
        Cv2.FillConvexPoly(table, paper, new Scalar(235, 240, 242));
        return table;
    }
}

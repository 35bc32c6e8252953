using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// A flat page held in front of a camera: where its four corners land in a frame.
/// Angles in degrees; <see cref="Height"/> is the page's height as a fraction of the frame height.
/// </summary>
public readonly record struct PagePose(double CenterX, double CenterY, double Height, double Yaw, double Pitch, double Roll)
{
    /// <summary>Corners (top-left, top-right, bottom-right, bottom-left) of a page of the given aspect in a frame.</summary>
    public Point2f[] Corners(Size frame, double pageAspect)
    {
        double focal = frame.Width * 1.1;
        double h = Height * frame.Height;
        double w = h * pageAspect;
        double[,] local = { { -w / 2, -h / 2 }, { w / 2, -h / 2 }, { w / 2, h / 2 }, { -w / 2, h / 2 } };
        double y = Yaw * Math.PI / 180, p = Pitch * Math.PI / 180, r = Roll * Math.PI / 180;
        var corners = new Point2f[4];
        for (int i = 0; i < 4; i++)
        {
            double x0 = local[i, 0], y0 = local[i, 1];
            // roll in the page plane, then pitch about x, then yaw about y; the page sits at the focal distance
            double x1 = x0 * Math.Cos(r) - y0 * Math.Sin(r);
            double y1 = x0 * Math.Sin(r) + y0 * Math.Cos(r);
            double y2 = y1 * Math.Cos(p);
            double z2 = y1 * Math.Sin(p);
            double x3 = x1 * Math.Cos(y) + z2 * Math.Sin(y);
            double z3 = -x1 * Math.Sin(y) + z2 * Math.Cos(y);
            double depth = focal + z3;
            corners[i] = new Point2f(
                (float)(CenterX * frame.Width + x3 * focal / depth),
                (float)(CenterY * frame.Height + y2 * focal / depth));
        }
        return corners;
    }

    /// <summary>Draws <paramref name="page"/> (same channel count as the frame) into <paramref name="frame"/> at this pose.</summary>
    public void Draw(Mat page, Mat frame) => Draw(page, frame, out _);

    /// <summary>Draws the page and gives the frame region it touched (only that region is warped, not the whole frame).</summary>
    public void Draw(Mat page, Mat frame, out Rect region)
    {
        Point2f[] dst = Corners(frame.Size(), (double)page.Cols / page.Rows);
        int x0 = Math.Max(0, (int)Math.Floor(dst.Min(p => p.X)) - 1), y0 = Math.Max(0, (int)Math.Floor(dst.Min(p => p.Y)) - 1);
        int x1 = Math.Min(frame.Cols, (int)Math.Ceiling(dst.Max(p => p.X)) + 2), y1 = Math.Min(frame.Rows, (int)Math.Ceiling(dst.Max(p => p.Y)) + 2);
        region = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (region.Width == 0 || region.Height == 0) return;
        Point2f[] src = [new(0, 0), new(page.Cols, 0), new(page.Cols, page.Rows), new(0, page.Rows)];
        for (int i = 0; i < 4; i++) dst[i] = new Point2f(dst[i].X - x0, dst[i].Y - y0);
        using var h = Cv2.GetPerspectiveTransform(src, dst);
        using var target = new Mat(frame, region);
        Cv2.WarpPerspective(page, target, h, region.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
    }
}

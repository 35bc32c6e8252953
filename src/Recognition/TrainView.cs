using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// One way a page is shown to the detector when its features are trained: <see cref="Height"/> pixels high (as in the
/// matching picture), turned away from the camera by <see cref="Tilt"/> degrees about an axis in its own plane
/// (<see cref="Axis"/> degrees from the page's vertical), seen from five page heights away, and softened by a defocus
/// of <see cref="Blur"/> (Gaussian sigma, pixels).
/// </summary>
public readonly record struct TrainView(int Height, double Tilt = 0, double Axis = 0, double Blur = 0)
{
    /// <summary>
    /// The picture the detector takes this view's features from: <paramref name="rgb"/> shrunk by area averaging, as a
    /// lens does, turned, and framed by <see cref="ARTrainDataMaker.EdgeMargin"/> pixels of its own edge.
    /// </summary>
    public Mat Picture(Mat rgb)
    {
        var size = ARTrainDataMaker.TrainingSize(rgb.Size(), Height);
        using var small = new Mat();
        Cv2.Resize(rgb, small, size, 0, 0, InterpolationFlags.Area);
        if (Blur > 0) Cv2.GaussianBlur(small, small, new Size(0, 0), Blur);
        int m = ARTrainDataMaker.EdgeMargin;
        var framed = new Mat();
        if (Tilt == 0)
        {
            Cv2.CopyMakeBorder(small, framed, m, m, m, m, BorderTypes.Replicate);
            return framed;
        }
        var (dst, pictureSize) = Placed(size);
        using var warp = Cv2.GetPerspectiveTransform(Corners(size), dst);
        Cv2.WarpPerspective(small, framed, warp, pictureSize, InterpolationFlags.Linear, BorderTypes.Replicate);
        return framed;
    }

    /// <summary>The homography from the pixels of a page picture of size <paramref name="page"/> to those of its <see cref="Picture"/>.</summary>
    public Mat ToPicture(Size page) => Cv2.GetPerspectiveTransform(Corners(page), Placed(ARTrainDataMaker.TrainingSize(page, Height)).Corners);

    /// <summary>Where the corners of the page shrunk to <paramref name="size"/> lie in the picture, and the picture's size.</summary>
    (Point2f[] Corners, Size Picture) Placed(Size size)
    {
        int m = ARTrainDataMaker.EdgeMargin;
        var turned = TurnedCorners(size);
        float x0 = turned.Min(p => p.X), y0 = turned.Min(p => p.Y);
        float x1 = turned.Max(p => p.X), y1 = turned.Max(p => p.Y);
        var placed = turned.Select(p => new Point2f(p.X - x0 + m, p.Y - y0 + m)).ToArray();
        return (placed, new Size((int)Math.Ceiling(x1 - x0) + 2 * m, (int)Math.Ceiling(y1 - y0) + 2 * m));
    }

    static Point2f[] Corners(Size s) => [new(0, 0), new(s.Width, 0), new(s.Width, s.Height), new(0, s.Height)];

    /// <summary>Where the corners (top-left, top-right, bottom-right, bottom-left) of a page of this size appear turned, about its middle.</summary>
    public Point2f[] TurnedCorners(Size page)
    {
        Point2f[] flat = Corners(page);
        if (Tilt == 0) return flat;
        double focal = 5.0 * page.Height;
        double t = Tilt * Math.PI / 180, a = Axis * Math.PI / 180;
        double ux = Math.Sin(a), uy = Math.Cos(a);
        double c = Math.Cos(t), s = Math.Sin(t);
        var turned = new Point2f[4];
        for (int i = 0; i < 4; i++)
        {
            double x = flat[i].X - page.Width / 2.0, y = flat[i].Y - page.Height / 2.0;
            // a point of the page's plane turned about the unit axis (ux, uy, 0) (Rodrigues), then seen in perspective
            double along = ux * x + uy * y;
            double rx = x * c + ux * along * (1 - c);
            double ry = y * c + uy * along * (1 - c);
            double rz = (ux * y - uy * x) * s;
            double depth = focal + rz;
            turned[i] = new Point2f((float)(rx * focal / depth), (float)(ry * focal / depth));
        }
        return turned;
    }
}

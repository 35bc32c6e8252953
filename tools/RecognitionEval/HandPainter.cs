/*
 * Draws a simple hand gripping one edge of a page, working in the page's own directions so that it
 * fits a tilted or turned page. Paint picks an edge and a point on it, derives the directions
 * along the edge and into the page, then paints wrist, palm and fingers in that order, later parts
 * covering earlier ones. Sizes scale with the page, and all variation comes from the generator, so
 * HeldPageVideo reseeds it for each frame to keep one hand alike.
 */
using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>A hand holding the page: palm and wrist outside one edge, a thumb and fingers reaching over it.</summary>
public static class HandPainter
{
    /// <summary>Paints a hand over a random edge of the page whose frame corners are given (BGR frame).</summary>
    public static void Paint(Mat frame, Point2f[] corners, Random rng)
    {
        // Corners must go round the page in order; edge 3 joins the last corner to the first.
        int edge = rng.Next(4);
        Point2f a = corners[edge], b = corners[(edge + 1) % 4];
        var centre = new Point2f((corners[0].X + corners[1].X + corners[2].X + corners[3].X) / 4,
                                 (corners[0].Y + corners[1].Y + corners[2].Y + corners[3].Y) / 4);
        // Between 0.2 and 0.8 of the edge, which keeps the grip away from the corners.
        double t = 0.2 + rng.NextDouble() * 0.6;
        var at = new Point2d(a.X + t * (b.X - a.X), a.Y + t * (b.Y - a.Y));
        var along = Unit(b.X - a.X, b.Y - a.Y);
        var inward = new Point2d(-along.Y, along.X);
        // The perpendicular may point either way depending on the corners' winding, so it is
        // flipped when it leads away from the centre.
        if (inward.X * (centre.X - at.X) + inward.Y * (centre.Y - at.Y) < 0) inward = new Point2d(-inward.X, -inward.Y);
        double size = Math.Max(Distance(corners[0], corners[3]), Distance(corners[1], corners[2]));

        var skin = new Scalar(110 + rng.Next(60), 140 + rng.Next(55), 185 + rng.Next(60));
        var shade = new Scalar(skin.Val0 * 0.72, skin.Val1 * 0.72, skin.Val2 * 0.75);
        // Ellipse takes its rotation in degrees, while Atan2 returns radians.
        double angle = Math.Atan2(along.Y, along.X) * 180 / Math.PI;

        // wrist reaching out of the page, then the palm just outside the edge
        var palm = Offset(at, inward, -size * 0.16);
        var wrist = Offset(palm, inward, -size * 0.5);
        int wristWidth = Math.Max(2, (int)(size * 0.2));
        Cv2.Line(frame, ToPoint(palm), ToPoint(wrist), skin, wristWidth, LineTypes.AntiAlias);
        var axes = new Size(Math.Max(2, size * 0.15), Math.Max(2, size * 0.11));
        Cv2.Ellipse(frame, ToPoint(palm), axes, angle, 0, 360, skin, -1, LineTypes.AntiAlias);

        int fingers = 1 + rng.Next(4);
        int width = Math.Max(2, (int)(size * (0.045 + rng.NextDouble() * 0.02)));
        for (int f = 0; f < fingers; f++)
        {
            // Centres the fingers on the palm: three fingers of width 10 sit at -11.5, 0 and 11.5
            // along the edge.
            double spread = (f - (fingers - 1) / 2.0) * width * 1.15;
            var root = Offset(Offset(palm, along, spread), inward, size * 0.06);
            // The palm lies 0.16 of the size outside and the root 0.06 further in, so tips end
            // from the edge itself to 0.14 inside the page.
            var tip = Offset(root, inward, size * (0.1 + rng.NextDouble() * 0.14));
            // The darker, wider stroke goes first so that a thin rim remains around the finger.
            Cv2.Line(frame, ToPoint(root), ToPoint(tip), shade, width + 2, LineTypes.AntiAlias);
            Cv2.Line(frame, ToPoint(root), ToPoint(tip), skin, width, LineTypes.AntiAlias);
            var nail = Offset(tip, inward, -width * 0.35);
            Cv2.Circle(frame, ToPoint(nail), Math.Max(1, width / 4), new Scalar(skin.Val0 + 25, skin.Val1 + 25, skin.Val2 + 15), -1, LineTypes.AntiAlias);
        }
    }

    static Point2d Unit(double x, double y)
    {
        // Two equal corners give no direction, so a fixed one avoids dividing by zero.
        double n = Math.Sqrt(x * x + y * y);
        return n == 0 ? new Point2d(1, 0) : new Point2d(x / n, y / n);
    }

    static double Distance(Point2f p, Point2f q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y));

    static Point2d Offset(Point2d p, Point2d direction, double by) => new(p.X + direction.X * by, p.Y + direction.Y * by);

    static Point ToPoint(Point2d p) => new((int)Math.Round(p.X), (int)Math.Round(p.Y));
}

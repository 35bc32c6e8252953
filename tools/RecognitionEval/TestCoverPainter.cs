using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// Deterministic stand-in page pictures (BGR, 600 x 800) for when the sample books' covers are not built:
/// dense outlined shapes, so strong corners cover the whole page; different for every book number.
/// </summary>
public static class TestCoverPainter
{
    public static Mat Paint(int bookNumber, int width = 600, int height = 800)
    {
        var rng = new Random(1000 + bookNumber);
        var page = new Mat(new Size(width, height), MatType.CV_8UC3, RandomColour(rng, 180, 256));
        for (int i = 0; i < 500; i++)
        {
            var colour = RandomColour(rng, 0, 256);
            var p = new Point(rng.Next(width), rng.Next(height));
            switch (rng.Next(3))
            {
                case 0:
                    var box = new Rect(p.X, p.Y, rng.Next(8, 40), rng.Next(8, 40));
                    Cv2.Rectangle(page, box, colour, -1);
                    Cv2.Rectangle(page, box, Scalar.Black, 2);
                    break;
                case 1:
                    Point[] tri = [p, new(p.X + rng.Next(-40, 40), p.Y + rng.Next(-40, 40)), new(p.X + rng.Next(-40, 40), p.Y + rng.Next(-40, 40))];
                    Cv2.FillConvexPoly(page, tri, colour);
                    Cv2.Polylines(page, [tri], true, Scalar.Black, 2);
                    break;
                default:
                    Cv2.Line(page, p, new Point(p.X + rng.Next(-60, 60), p.Y + rng.Next(-60, 60)),
                        rng.Next(2) == 0 ? Scalar.Black : colour, rng.Next(2, 5));
                    break;
            }
        }
        return page;
    }

    static Scalar RandomColour(Random rng, int lo, int hi) => new(rng.Next(lo, hi), rng.Next(lo, hi), rng.Next(lo, hi));
}

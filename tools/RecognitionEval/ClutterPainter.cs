/*
 * Paints a random background in two layers: a vertical colour gradient over the full frame, then a
 * number of random shapes and words that grows with the frame's area. Every choice comes from the
 * caller's generator, so the same seed and size repeat the same picture, and adding or reordering
 * a draw changes all that follows.
 */
using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>Busy room-like backgrounds: gradients, furniture edges, objects, printed text.</summary>
public static class ClutterPainter
{
    /// <summary>
    /// The caller owns the returned Mat and must dispose it.
    /// </summary>
    public static Mat Paint(Size size, Random rng)
    {
        var bg = new Mat(size, MatType.CV_8UC3);
        var top = new Scalar(rng.Next(40, 220), rng.Next(40, 220), rng.Next(40, 220));
        var bottom = new Scalar(rng.Next(40, 220), rng.Next(40, 220), rng.Next(40, 220));
        // Each row is drawn across the full width, which also overwrites the new Mat's
        // uninitialised pixels.
        for (int y = 0; y < size.Height; y++)
        {
            double a = (double)y / size.Height;
            Cv2.Line(bg, new Point(0, y), new Point(size.Width, y),
                new Scalar(top.Val0 * (1 - a) + bottom.Val0 * a, top.Val1 * (1 - a) + bottom.Val1 * a, top.Val2 * (1 - a) + bottom.Val2 * a));
        }
        // as dense on a larger frame as on a 640 x 400 one
        double area = Math.Max(1, size.Width * (double)size.Height / (640 * 400));
        // A 1280 x 800 frame has area 4 and gets 100 to 276 shapes; frames under 640 x 400 keep
        // factor 1.
        int shapes = (int)(rng.Next(25, 70) * area);
        for (int i = 0; i < shapes; i++)
        {
            var colour = new Scalar(rng.Next(256), rng.Next(256), rng.Next(256));
            var p = new Point(rng.Next(size.Width), rng.Next(size.Height));
            switch (rng.Next(5))
            {
                case 0:
                    // Thickness -1 fills the shape, 2 leaves an outline.
                    Cv2.Rectangle(bg, new Rect(p.X, p.Y, rng.Next(10, 160), rng.Next(10, 160)), colour, rng.Next(2) == 0 ? -1 : 2);
                    break;
                case 1:
                    Cv2.Circle(bg, p, rng.Next(4, 60), colour, rng.Next(2) == 0 ? -1 : 2);
                    break;
                case 2:
                    Cv2.Line(bg, p, new Point(rng.Next(size.Width), rng.Next(size.Height)), colour, rng.Next(1, 5));
                    break;
                case 3:
                    Cv2.PutText(bg, RandomWord(rng), p, (HersheyFonts)rng.Next(0, 8), 0.4 + rng.NextDouble() * 1.2, colour, rng.Next(1, 3));
                    break;
                default:
                    Cv2.Ellipse(bg, p, new Size(rng.Next(5, 80), rng.Next(5, 40)), rng.Next(180), 0, 360, colour, -1);
                    break;
            }
        }
        return bg;
    }

    static string RandomWord(Random rng)
    {
        const string letters = "ABCDEFGHJKLMNPQRSTUVWXYZ0123456789";
        var chars = new char[rng.Next(3, 10)];
        for (int i = 0; i < chars.Length; i++) chars[i] = letters[rng.Next(letters.Length)];
        return new string(chars);
    }
}

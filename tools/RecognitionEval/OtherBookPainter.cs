/*
 * Paints made-up book covers that serve as untrained books when no pictures of such books are
 * supplied. Paint seeds one generator from the number and passes it on to Character and Title, so
 * the same number gives the same cover as long as the order of the draws stays the same; an added
 * or moved draw changes all that follows it. Layers go on back to front, each hiding what lies
 * under it. The caller owns the returned Mat and must dispose it.
 */
using OpenCvSharp;

namespace PemiLumo.RecognitionEval;

/// <summary>
/// Deterministic covers of picture books that are not trained (BGR): a patterned band around a sky and ground,
/// round characters with faces, scattered shapes and a lettered title, different for every number.
/// </summary>
public static class OtherBookPainter
{
    public static Mat Paint(int number)
    {
        var rng = new Random(7000 + number);
        int width = 560 + rng.Next(160), height = (int)(width * (1.15 + rng.NextDouble() * 0.3));
        var page = new Mat(new Size(width, height), MatType.CV_8UC3);
        var sky = Colour(rng, 90, 250);
        var ground = Colour(rng, 40, 200);
        int horizon = (int)(height * (0.5 + rng.NextDouble() * 0.2));
        // The Mat starts with undefined pixels, so these lines must cover every row. Sky is half
        // white at the top and pure at the horizon: a channel of 100 starts at 100 * 0.5 + 255 *
        // 0.5 = 177.5.
        for (int y = 0; y < height; y++)
        {
            double a = y < horizon ? (double)y / horizon : 1;
            var c = y < horizon ? Mix(sky, Scalar.All(255), 0.5 * (1 - a)) : ground;
            Cv2.Line(page, new Point(0, y), new Point(width, y), c);
        }
        for (int i = 0; i < 3; i++)
        {
            var hill = Colour(rng, 30, 200);
            // Angles 180 to 360 fill the upper half of the ellipse, because y grows downwards in a
            // picture.
            Cv2.Ellipse(page, new Point(rng.Next(width), horizon + rng.Next(height / 6)), new Size(width * (0.3 + rng.NextDouble() * 0.4), height * 0.12),
                0, 180, 360, hill, -1, LineTypes.AntiAlias);
        }
        // The count, 150 to 399, is drawn once in the initialiser, not on each pass.
        for (int i = 0, n = 150 + rng.Next(250); i < n; i++)
        {
            var p = new Point(rng.Next(width), rng.Next(height));
            int r = 4 + rng.Next(18);
            var colour = Colour(rng, 0, 256);
            switch (rng.Next(3))
            {
                case 0:
                    Cv2.Circle(page, p, r, colour, -1, LineTypes.AntiAlias);
                    Cv2.Circle(page, p, r, Scalar.All(25), 2, LineTypes.AntiAlias);
                    break;
                case 1:
                    Cv2.Rectangle(page, new Rect(p.X, p.Y, r * 2, r), colour, -1);
                    Cv2.Rectangle(page, new Rect(p.X, p.Y, r * 2, r), Scalar.All(25), 2);
                    break;
                default:
                    // Ten points 36° apart alternate between radius r and r / 2.5, which makes a
                    // five-pointed star: r = 10 gives tips at 10 and notches at 4.
                    Point[] star = [.. Enumerable.Range(0, 10).Select(k => new Point(
                        p.X + (k % 2 == 0 ? r : r / 2.5) * Math.Cos(k * Math.PI / 5), p.Y + (k % 2 == 0 ? r : r / 2.5) * Math.Sin(k * Math.PI / 5)))];
                    Cv2.FillPoly(page, [star], colour, LineTypes.AntiAlias);
                    break;
            }
        }
        for (int i = 0, n = 1 + rng.Next(3); i < n; i++) Character(page, rng);
        Title(page, rng);
        int band = Math.Max(12, width / 18);
        var bandColour = Colour(rng, 0, 256);
        // The stroke is centred on the page's edge, so about half of its double thickness falls
        // outside and a strip about one band wide shows. A width of 600 gives a band of 33, with
        // dots centred at x = 16, 82, 148 and so on.
        Cv2.Rectangle(page, new Rect(0, 0, width, height), bandColour, band * 2);
        for (int x = band / 2; x < width; x += band * 2)
        {
            Cv2.Circle(page, new Point(x, band / 2), band / 3, Scalar.All(255), -1, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(x, height - band / 2), band / 3, Scalar.All(255), -1, LineTypes.AntiAlias);
        }
        return page;
    }

    /// <summary>
    /// Sizes follow the head radius r, 10 to 22 % of the page width. The ears come after the head's
    /// outline and cover part of it.
    /// </summary>
    static void Character(Mat page, Random rng)
    {
        int w = page.Cols, h = page.Rows;
        var body = Colour(rng, 60, 250);
        var c = new Point(w * (0.2 + rng.NextDouble() * 0.6), h * (0.35 + rng.NextDouble() * 0.45));
        int r = (int)(w * (0.1 + rng.NextDouble() * 0.12));
        Cv2.Ellipse(page, new Point(c.X, c.Y + r), new Size(r * 0.8, r * 1.1), 0, 0, 360, body, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, c, r, body, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, c, r, Scalar.All(20), 3, LineTypes.AntiAlias);
        foreach (int side in new[] { -1, 1 })
        {
            Cv2.Circle(page, new Point(c.X + side * r * 0.7, c.Y - r * 0.8), r / 3, body, -1, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(c.X + side * r * 0.38, c.Y - r * 0.15), Math.Max(2, r / 9), Scalar.All(15), -1, LineTypes.AntiAlias);
        }
        Cv2.Ellipse(page, new Point(c.X, c.Y + r * 0.3), new Size(r * 0.35, r * 0.2), 0, 0, 180, Scalar.All(15), 3, LineTypes.AntiAlias);
    }

    static void Title(Mat page, Random rng)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        int w = page.Cols;
        var box = new Rect(w / 10, page.Rows / 14, w * 8 / 10, page.Rows / 7);
        Cv2.Rectangle(page, box, Colour(rng, 200, 256), -1);
        Cv2.Rectangle(page, box, Scalar.All(30), 3);
        var word = new string([.. Enumerable.Range(0, 4 + rng.Next(5)).Select(_ => letters[rng.Next(letters.Length)])]);
        // Allows about 22 pixels a letter at scale 1, so longer words shrink to fit: a 480-pixel
        // box and 5 letters give 480 / 110 = 4.36.
        double scale = box.Width / (22.0 * word.Length);
        Cv2.PutText(page, word, new Point(box.X + box.Width / 14, box.Y + box.Height * 3 / 4), HersheyFonts.HersheyDuplex,
            scale, Colour(rng, 0, 140), Math.Max(2, (int)(scale * 2.2)), LineTypes.AntiAlias);
    }

    /// <summary>
    /// The upper bound is exclusive, so 256 lets a channel reach 255.
    /// </summary>
    static Scalar Colour(Random rng, int lo, int hi) => new(rng.Next(lo, hi), rng.Next(lo, hi), rng.Next(lo, hi));

    static Scalar Mix(Scalar a, Scalar b, double t) =>
        new(a.Val0 * (1 - t) + b.Val0 * t, a.Val1 * (1 - t) + b.Val1 * t, a.Val2 * (1 - t) + b.Val2 * t);
}

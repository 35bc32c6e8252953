/*
 * Paints a cover from back to front on a fixed 1200 by 1500 area: sky, confetti, hills, meadow,
 * characters, title, border and number badge. Paint seeds one random stream from the book and
 * hands each randomised part a fork with its own name. The title's box is measured before anything
 * is placed, because the characters must stay below it and the title is later drawn into it.
 * Render wraps the same painting in a bitmap.
 */
using PemiLumo.ContentBuilder.Stories;
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>
/// Draws a book's cover, the page the camera recognises. Every part of it carries line work and
/// irregular detail (a quilted border, scattered shapes, outlined hills and characters, the large
/// title) so that feature points are plentiful and spread, and no two covers share a pattern.
/// </summary>
public sealed class CoverPainter(KoreanFont font)
{
    public const int Width = 1200;
    public const int Height = 1500;
    /// <summary>
    /// Thickness in pixels of the quilted border, which lies inside the page and covers what was
    /// painted there.
    /// </summary>
    private const float Border = 64;

    /// <summary>Paints the cover into a canvas whose drawing area is <see cref="Width"/> × <see cref="Height"/>.</summary>
    public void Paint(SKCanvas canvas, Book book)
    {
        var rng = new SeededRandom(book.Seed);
        var palette = Palette.ForBook(book.Number);
        var page = new SKRect(0, 0, Width, Height);

        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [palette.SkyTop, palette.SkyBottom], SKShaderTileMode.Clamp) })
            canvas.DrawRect(page, sky);

        // Measured ahead of its drawing, since Characters needs the lower edge of the box.
        var titleBox = TitleBox(book);
        Confetti.Scatter(canvas, rng.Fork("sky"), palette, page, 240, 44, 120);
        Confetti.Scatter(canvas, rng.Fork("sky-fine"), palette, page, 200, 20, 44);
        // The hills hide the lower part of the sky confetti, so the meadow gets its own scatter
        // afterwards, from y = 930 down.
        Hills(canvas, rng.Fork("hills"), palette);
        Confetti.Scatter(canvas, rng.Fork("meadow"), palette, new SKRect(0, Height * 0.62f, Width, Height), 200, 24, 64);
        Characters(canvas, rng.Fork("motifs"), book, titleBox);
        Title(canvas, rng.Fork("title"), palette, book, titleBox);
        // The border comes after the scenery and title so that it trims whatever hangs over the
        // page's edge.
        Frame(canvas, rng.Fork("frame"), palette);
        NumberBadge(canvas, book);
    }

    /// <summary>The cover as a bitmap of <see cref="Width"/> × <see cref="Height"/> pixels.</summary>
    public SKBitmap Render(Book book)
    {
        return Bitmaps.Draw(Width, Height, canvas => Paint(canvas, book));
    }

    private static void Hills(SKCanvas canvas, SeededRandom rng, Palette palette)
    {
        var s = new Sketch(canvas, 4);
        for (int layer = 0; layer < 3; layer++)
        {
            // The layers start near y = 900, 1050 and 1200, each painted over the one behind it.
            var baseY = Height * (0.60f + layer * 0.1f);
            using var p = new SKPath();
            p.MoveTo(0, Height);
            p.LineTo(0, baseY + rng.Range(-40, 40));
            var humps = rng.Next(2, 5);
            for (int i = 1; i <= humps; i++)
            {
                var x = Width * i / (float)humps;
                // The humps share the width evenly, with the control point halfway and above the
                // base. With three humps, x ends at 400, 800 and 1200, so the last one meets the
                // right edge.
                p.QuadTo(x - Width / (2f * humps), baseY - rng.Range(60, 160), x, baseY + rng.Range(-30, 30));
            }
            p.LineTo(Width, Height);
            p.Close();
            var shade = (byte)(layer * 22);
            var g = palette.Ground;
            // Each layer is 22 darker per channel than the one behind. The clamp matters because a
            // channel of 30 less 44 is -14, which an unchecked cast to byte would turn into 242.
            s.Shape(p, new SKColor((byte)Math.Max(0, g.Red - shade), (byte)Math.Max(0, g.Green - shade), (byte)Math.Max(0, g.Blue - shade)));
            for (int t = 0; t < 26; t++)
            {
                var x = rng.Range(20, Width - 20);
                var y = baseY + rng.Range(30, 150);
                // Two blades starting 6 pixels apart lean away from each other as a tuft. The next
                // layer can cover tufts that stand low on this one.
                s.Ink(x, y, x - rng.Range(4, 12), y - rng.Range(14, 26), 3);
                s.Ink(x + 6, y, x + rng.Range(8, 16), y - rng.Range(12, 24), 3);
            }
        }
    }

    private static void Characters(SKCanvas canvas, SeededRandom rng, Book book, SKRect titleBox)
    {
        // Slots below the title: one hero place and side places, each jittered per book.
        (float X, float Y, float Size)[] slots =
        [
            (600, 930, 470), (250, 560, 250), (950, 560, 250), (230, 1170, 270), (970, 1180, 270),
        ];
        var placed = new List<(float X, float Y, float R)>();
        // Motifs beyond the fifth get no slot here, but can still be picked as echoes below.
        for (int i = 0; i < book.CoverMotifs.Count && i < slots.Length; i++)
        {
            var (x, y, size) = slots[i];
            x += rng.Range(-50, 50);
            y += rng.Range(-40, 40);
            // The largest title box ends at 298.5, so a 250 slot needs y of at least 433.5. Its
            // jittered y is never under 520, so with these slots the limit does not act; it
            // matters when slots move up or the title grows.
            y = Math.Max(y, titleBox.Bottom + size / 2 + 10);
            size *= rng.Range(0.9f, 1.1f);
            MotifPainter.Draw(canvas, book.CoverMotifs[i], x, y, size, rng.Range(-12, 12));
            placed.Add((x, y, size * 0.45f));
        }
        // Little echoes of the characters fill the gaps with more distinct line work, without covering the characters.
        for (int i = 0, tries = 0; i < 7 && tries < 400; tries++)
        {
            var size = rng.Range(70, 120);
            var x = rng.Range(120, Width - 120);
            var y = rng.Range(titleBox.Bottom + 80, Height - 140);
            var motif = rng.Pick(book.CoverMotifs);
            // Motifs count as circles of 0.45 times their size. An echo of 100 next to a character
            // of 470 needs 45 + 211.5 = 256.5 pixels between centres.
            if (placed.Any(p => MathF.Sqrt((p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y)) < p.R + size * 0.45f)) continue;
            MotifPainter.Draw(canvas, motif, x, y, size, rng.Range(-40, 40));
            placed.Add((x, y, size * 0.45f));
            i++;
        }
    }

    private SKRect TitleBox(Book book)
    {
        using var f = new SKFont(font.Bold, TitleSize(book));
        var w = f.MeasureText(book.Title);
        // The box is the text's width plus 50 on each side, centred on the page. It uses the same
        // TitleSize as Title, so the plaque and the lettering fit each other.
        return new SKRect((Width - w) / 2 - 50, 110, (Width + w) / 2 + 50, 110 + f.Size * 1.45f);
    }

    private float TitleSize(Book book)
    {
        using var f = new SKFont(font.Bold, 100);
        var w = f.MeasureText(book.Title);
        // Scales the width measured at size 100 to 900 pixels, capped at 130: a width of 1000
        // gives 90, and 600 would give 150 but stays at 130. A zero width divides to infinity,
        // which also gives 130.
        return Math.Min(130, 100 * 900 / w);
    }

    private void Title(SKCanvas canvas, SeededRandom rng, Palette palette, Book book, SKRect box)
    {
        var s = new Sketch(canvas, 6);
        s.Box(box.Left, box.Top, box.Right, box.Bottom, Palette.Paper, 46);
        // A stitched edge inside the plaque, irregular so it does not repeat.
        using (var stitch = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = palette.Accents[1], PathEffect = SKPathEffect.CreateDash([rng.Range(14, 24), rng.Range(8, 14), rng.Range(4, 8), rng.Range(8, 14)], 0) })
        {
            var inner = box;
            inner.Inflate(-16, -16);
            canvas.DrawRoundRect(inner, 32, 32, stitch);
        }
        for (int i = 0; i < 14; i++)
        {
            var x = rng.Range(box.Left + 40, box.Right - 40);
            var y = rng.Chance(0.5) ? box.Top + 8 : box.Bottom - 8;
            s.Circle(x, y, rng.Range(6, 11), palette.Accent(rng));
        }
        using var f = new SKFont(font.Bold, TitleSize(book)) { Edging = SKFontEdging.Antialias };
        // Text is placed by its baseline, so 0.36 of the font size below the middle of the box
        // makes the letters look centred.
        var baseline = box.Top + box.Height / 2 + f.Size * 0.36f;
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = f.Size * 0.07f, Color = Palette.Ink, StrokeJoin = SKStrokeJoin.Round };
        // The halo is stroked along the glyph edges before the fill. The fill then hides the inner
        // half of the stroke, leaving a rim of about 4.5 pixels at size 130.
        canvas.DrawText(book.Title, Width / 2f, baseline, SKTextAlign.Center, f, halo);
        using var fill = new SKPaint { IsAntialias = true, Color = palette.Accents[0] };
        canvas.DrawText(book.Title, Width / 2f, baseline, SKTextAlign.Center, f, fill);
    }

    private static void Frame(SKCanvas canvas, SeededRandom rng, Palette palette)
    {
        var s = new Sketch(canvas, 3.5f);
        // Quilted border: patches of irregular length, each with its own small emblem.
        void Edge(bool horizontal, float fixedPos, float length)
        {
            float pos = 0;
            while (pos < length)
            {
                // The last patch is cut to what remains, so the row ends at the corner and the
                // loop stops.
                var len = Math.Min(rng.Range(46, 150), length - pos);
                var rect = horizontal ? new SKRect(pos, fixedPos, pos + len, fixedPos + Border) : new SKRect(fixedPos, pos, fixedPos + Border, pos + len);
                s.Box(rect.Left, rect.Top, rect.Right, rect.Bottom, palette.Accent(rng));
                var c = new SKPoint(rect.MidX, rect.MidY);
                switch (rng.Next(0, 5))
                {
                    case 0: s.Circle(c.X, c.Y, rng.Range(8, 18), Palette.Paper); break;
                    case 1: s.Star(c.X, c.Y, rng.Range(12, 22), rng.Range(5, 9), rng.Next(4, 7), Palette.Paper, rng.Range(0, 90)); break;
                    case 2: s.Poly(Palette.Paper, c.X, c.Y - 18, c.X + 14, c.Y, c.X, c.Y + 18, c.X - 14, c.Y); break;
                    case 3: s.Ink(rect.Left + 8, rect.Top + 10, rect.Right - 8, rect.Bottom - 10, 5); break;
                    default: s.Box(c.X - 10, c.Y - 10, c.X + 10, c.Y + 10, Palette.Paper, rng.Range(0, 8)); break;
                }
                pos += len;
            }
        }
        Edge(true, 0, Width);
        Edge(true, Height - Border, Width);
        Edge(false, 0, Height);
        Edge(false, Width - Border, Height);
        // The four strips overlap at the corners, and these stars cover the joins.
        foreach (var (x, y) in new[] { (Border / 2, Border / 2), (Width - Border / 2, Border / 2), (Border / 2, Height - Border / 2), (Width - Border / 2, Height - Border / 2) })
            s.Star(x, y, 48, 22, rng.Next(5, 9), palette.Accent(rng), rng.Range(0, 60));
    }

    private void NumberBadge(SKCanvas canvas, Book book)
    {
        var s = new Sketch(canvas, 5);
        // A fixed place on each cover: the circle's right side at 1110 stays clear of the border,
        // which starts at 1136.
        float x = Width - 150, y = Height - 150;
        s.Circle(x, y, 60, Palette.Paper);
        using var f = new SKFont(font.Bold, 52);
        using var ink = new SKPaint { IsAntialias = true, Color = Palette.Ink };
        canvas.DrawText(book.Num + "권", x, y + 18, SKTextAlign.Center, f, ink);
    }
}

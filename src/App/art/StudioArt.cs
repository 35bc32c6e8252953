/*
 * Draws the recording studio's pictures with ArtPixels.Render, from small icons to the full
 * backdrop. Icon and RoundButton scale their canvas to a 100 by 100 grid, and the private icon
 * painters and DrawGlyph rely on that, since their coordinates are fixed. SlotCard and Backdrop
 * work in pixels instead; SlotCard switches to the grid briefly to reuse DrawGlyph for its plus.
 * Fill and Stroke supply nearly all the paints, and the method that asks for one disposes of it.
 */
using PemiLumo.Art.Characters;
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The recording studio's pictures: the slot cards, the round control buttons and the icons a child picks.</summary>
public static class StudioArt
{
    /// <summary>The icons of the icon popup, in the order of its choices (the icon numbers stored with a recording).</summary>
    public static readonly string[] IconNames = ["star", "heart", "flower", "sun", "moon", "fish", "leaf", "note"];

    /// <summary>
    /// The number indexes IconNames, so it must lie from 0 to 7; anything else throws
    /// IndexOutOfRangeException. The name then selects the painter, and names without a case fall
    /// to the note, so a new or renamed entry needs a matching case here.
    /// </summary>
    public static ArtPixels Icon(int number, int size) => ArtPixels.Render(size, size, canvas =>
    {
        canvas.Scale(size / 100f);
        switch (IconNames[number])
        {
            case "star": Star(canvas); break;
            case "heart": Heart(canvas); break;
            case "flower": Flower(canvas); break;
            case "sun": Sun(canvas); break;
            case "moon": Moon(canvas); break;
            case "fish": Fish(canvas); break;
            case "leaf": Leaf(canvas); break;
            default: Note(canvas); break;
        }
    });

    /// <summary>
    /// Returns a new paint that the caller owns and disposes; it relies on fill being SKPaint's
    /// default style.
    /// </summary>
    static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    /// <summary>
    /// As with Fill, the caller disposes the paint. Round caps lengthen each open line by half the
    /// width at both ends, which the coordinates below allow for.
    /// </summary>
    static SKPaint Stroke(SKColor colour, float width) =>
        new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    static void Star(SKCanvas c)
    {
        using var path = CharacterPainter.StarPath(new SKPoint(50, 53), 44, 21, 5, 0);
        using var paint = Fill(ArtPalette.Honey);
        // Rounds the star's points while drawing, with a radius of 6 units, and leaves the path
        // itself sharp.
        paint.PathEffect = SKPathEffect.CreateCorner(6);
        c.DrawPath(path, paint);
        using var eye = Fill(ArtPalette.Cocoa);
        c.DrawCircle(42, 52, 3.5f, eye);
        c.DrawCircle(58, 52, 3.5f, eye);
    }

    static void Heart(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(50, 88);
        // The curves climb the left side to the notch at (50, 32), and the next two mirror them
        // about x = 50, as 12 pairs with 88. Change both halves together.
        path.CubicTo(12, 62, 6, 36, 24, 22);
        path.CubicTo(36, 13, 47, 20, 50, 32);
        path.CubicTo(53, 20, 64, 13, 76, 22);
        path.CubicTo(94, 36, 88, 62, 50, 88);
        path.Close();
        using var paint = Fill(ArtPalette.Coral);
        c.DrawPath(path, paint);
        using var shine = Fill(SKColors.White.WithAlpha(120));
        c.DrawOval(30, 34, 7, 5, shine);
    }

    static void Flower(SKCanvas c)
    {
        using var petal = Fill(new SKColor(0xF5, 0x9C, 0xC4));
        for (int i = 0; i < 6; i++)
        {
            double a = i * Math.PI / 3;
            // Six petals stand 60 degrees apart. Neighbouring centres are 24 apart and each radius
            // is 17, so they overlap into one flat shape; the middle then covers the hole left at
            // the centre.
            c.DrawCircle(50 + 24 * (float)Math.Cos(a), 50 + 24 * (float)Math.Sin(a), 17, petal);
        }
        using var middle = Fill(ArtPalette.Honey);
        c.DrawCircle(50, 50, 15, middle);
    }

    static void Sun(SKCanvas c)
    {
        using var ray = Stroke(ArtPalette.Apricot, 7);
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            c.DrawLine(50 + 30 * (float)Math.Cos(a), 50 + 30 * (float)Math.Sin(a), 50 + 44 * (float)Math.Cos(a), 50 + 44 * (float)Math.Sin(a), ray);
        }
        using var disc = Fill(ArtPalette.Honey);
        c.DrawCircle(50, 50, 24, disc);
    }

    static void Moon(SKCanvas c)
    {
        using var outer = new SKPath();
        outer.AddCircle(46, 50, 38);
        using var bite = new SKPath();
        bite.AddCircle(66, 38, 32);
        // A true cut-out, so the edge stroke below can trace the inner curve as well as the outer
        // one.
        using var crescent = outer.Op(bite, SKPathOp.Difference);
        using var paint = Fill(ArtPalette.Moon);
        c.DrawPath(crescent, paint);
        using var edge = Stroke(ArtPalette.Honey, 3);
        c.DrawPath(crescent, edge);
    }

    static void Fish(SKCanvas c)
    {
        using var body = Fill(ArtPalette.Sky);
        c.DrawOval(44, 50, 32, 22, body);
        using var tail = new SKPath();
        // The tail begins at x = 70, inside the body that reaches 76, and shares its paint, so the
        // two join without a seam.
        tail.MoveTo(70, 50);
        tail.LineTo(94, 30);
        tail.LineTo(94, 70);
        tail.Close();
        c.DrawPath(tail, body);
        using var eye = Fill(ArtPalette.Cocoa);
        c.DrawCircle(30, 45, 4, eye);
    }

    static void Leaf(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(18, 84);
        path.CubicTo(14, 40, 44, 14, 86, 14);
        path.CubicTo(86, 58, 60, 88, 18, 84);
        path.Close();
        using var paint = Fill(ArtPalette.Leaf);
        c.DrawPath(path, paint);
        using var vein = Stroke(ArtPalette.Shade(ArtPalette.Leaf, -0.3f), 4);
        c.DrawLine(20, 82, 70, 30, vein);
    }

    static void Note(SKCanvas c)
    {
        using var ink = Fill(ArtPalette.Dusk);
        c.DrawOval(32, 74, 15, 11, ink);
        c.DrawOval(72, 66, 15, 11, ink);
        using var stem = Stroke(ArtPalette.Dusk, 7);
        // The stem stands at 45, just inside the head's right edge at 47. The round caps close the
        // corners where stems and beam meet as separate lines.
        c.DrawLine(45, 74, 45, 22, stem);
        c.DrawLine(85, 66, 85, 14, stem);
        c.DrawLine(45, 22, 85, 14, stem);
    }

    /// <summary>What a round control button shows.</summary>
    public enum Glyph { Record, Stop, Pause, Retry, Back, Trash, Plus }

    /// <summary>A round button of <paramref name="size"/> pixels with a white glyph.</summary>
    public static ArtPixels RoundButton(int size, SKColor face, Glyph glyph) => ArtPixels.Render(size, size, canvas =>
    {
        ButtonArt.DrawRounded(canvas, new SKRect(0, 0, size, size), face);
        // Moves the glyph up by half the lip, to the middle of the visible face. It must come
        // before Scale: the offset is in pixels and would otherwise be multiplied by size / 100.
        canvas.Translate(0, -size * ButtonArt.LipShare * 0.5f);
        canvas.Scale(size / 100f);
        DrawGlyph(canvas, glyph, SKColors.White);
    });

    /// <summary>
    /// Draws on the 100 by 100 grid without scaling, so callers set the canvas up first, as
    /// RoundButton and SlotCard do. A glyph without a case draws nothing.
    /// </summary>
    public static void DrawGlyph(SKCanvas c, Glyph glyph, SKColor colour)
    {
        using var fill = Fill(colour);
        using var line = Stroke(colour, 9);
        switch (glyph)
        {
            case Glyph.Record:
                c.DrawCircle(50, 50, 20, fill);
                break;
            case Glyph.Stop:
                c.DrawRoundRect(33, 33, 34, 34, 6, 6, fill);
                break;
            case Glyph.Pause:
                c.DrawRoundRect(32, 30, 13, 40, 5, 5, fill);
                c.DrawRoundRect(55, 30, 13, 40, 5, 5, fill);
                break;
            case Glyph.Retry:
                using (var arc = new SKPath())
                {
                    // Angles run clockwise from the right, so the arc starts at the upper right,
                    // at about (60.5, 31.8), and sweeps 290 degrees, leaving a 70-degree gap at
                    // the top. The arrow head below covers that starting point; move both
                    // together.
                    arc.AddArc(new SKRect(29, 29, 71, 71), -60, 290);
                    c.DrawPath(arc, line);
                    using var head = new SKPath();
                    head.MoveTo(60, 18);
                    head.LineTo(76, 34);
                    head.LineTo(56, 40);
                    head.Close();
                    c.DrawPath(head, fill);
                }
                break;
            case Glyph.Back:
                c.DrawLine(62, 26, 38, 50, line);
                c.DrawLine(38, 50, 62, 74, line);
                break;
            case Glyph.Trash:
                c.DrawRoundRect(32, 38, 36, 38, 6, 6, fill);
                // The lid ends at 36 and the can starts at 38, so a thin strip of the background
                // separates them, while the handle overlaps the lid by 1.
                c.DrawRoundRect(26, 28, 48, 8, 4, 4, fill);
                c.DrawRoundRect(42, 21, 16, 8, 3, 3, fill);
                break;
            case Glyph.Plus:
                c.DrawLine(50, 28, 50, 72, line);
                c.DrawLine(28, 50, 72, 50, line);
                break;
        }
    }

    /// <summary>The looks of a recording slot card.</summary>
    public enum SlotLook { Empty, Recorded, Listening }

    /// <summary>A slot card: dashed and waiting with a plus, filled with a microphone, or glowing with headphones.</summary>
    public static ArtPixels SlotCard(int width, int height, SlotLook look) => ArtPixels.Render(width, height, canvas =>
    {
        // The inset leaves room for the dashed stroke, which reaches 3 pixels outside, and for the
        // 4-pixel growth of the filled cards, which still ends 2 pixels from the top and sides.
        var rect = new SKRect(6, 6, width - 6, height - 12);
        const float radius = 36;
        if (look == SlotLook.Empty)
        {
            using var paper = Fill(ArtPalette.Cream.WithAlpha(210));
            canvas.DrawRoundRect(rect, radius, radius, paper);
            using var dash = Stroke(ArtPalette.Apricot, 6);
            // Dashes of 18 with gaps of 12; the round caps add 3 at each end, so about 24 show
            // painted and 6 open.
            dash.PathEffect = SKPathEffect.CreateDash([18, 12], 0);
            canvas.DrawRoundRect(rect, radius, radius, dash);
            using var plus = Fill(ArtPalette.Peach);
            canvas.DrawCircle(width / 2f, height * 0.44f, height * 0.17f, plus);
            canvas.Save();
            // Moves the grid's origin to the corner of the square around the circle, then scales
            // 100 units to its diameter. At height 200 the circle's radius is 34 and the scale
            // 0.68, so the 44-unit plus becomes about 30 pixels long, before its caps. Restore
            // returns to pixel coordinates.
            canvas.Translate(width / 2f - height * 0.17f, height * 0.44f - height * 0.17f);
            canvas.Scale(height * 0.34f / 100f);
            DrawGlyph(canvas, Glyph.Plus, SKColors.White);
            canvas.Restore();
            return;
        }
        // Empty has already returned, so whatever is not Recorded gets the leaf face and the
        // headphones.
        var face = look == SlotLook.Recorded ? ArtPalette.Sky : ArtPalette.Leaf;
        // A little larger than the waiting card, which stays below it.
        rect.Inflate(4, 4);
        ButtonArt.DrawRounded(canvas, rect, face, radius);
        // The symbols drawn around this centre use fixed pixel offsets of up to about 54, so
        // unlike the plus they do not grow with the card.
        float cx = width / 2f, cy = height * 0.46f;
        using var ink = Fill(SKColors.White);
        using var line = Stroke(SKColors.White, 9);
        if (look == SlotLook.Recorded)
        {
            // A microphone.
            canvas.DrawRoundRect(cx - 20, cy - 46, 40, 62, 20, 20, ink);
            using var cradle = new SKPath();
            // From 10 degrees through 160 the arc passes the bottom, forming a cup under the
            // microphone. Its lowest point is cy + 30, where the stand begins.
            cradle.AddArc(new SKRect(cx - 34, cy - 30, cx + 34, cy + 30), 10, 160);
            canvas.DrawPath(cradle, line);
            canvas.DrawLine(cx, cy + 30, cx, cy + 46, line);
            canvas.DrawLine(cx - 18, cy + 46, cx + 18, cy + 46, line);
        }
        else
        {
            // Headphones.
            using var band = new SKPath();
            // The upper half of a circle, ending at cx - 46 and cx + 46 at height cy, where the
            // ear cups cover both ends.
            band.AddArc(new SKRect(cx - 46, cy - 46, cx + 46, cy + 46), 180, 180);
            canvas.DrawPath(band, line);
            canvas.DrawRoundRect(cx - 54, cy - 6, 24, 44, 10, 10, ink);
            canvas.DrawRoundRect(cx + 30, cy - 6, 24, 44, 10, 10, ink);
        }
    });

    /// <summary>The studio's backdrop: a warm stage with soft curtains at the sides.</summary>
    public static ArtPixels Backdrop(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        BackgroundArt.DrawGradient(canvas, new SKRect(0, 0, width, height), ArtPalette.Butter, ArtPalette.Peach);
        using var curtain = Fill(ArtPalette.Coral.WithAlpha(90));
        foreach (float side in new[] { 0f, 1f })
        {
            using var path = new SKPath();
            // The direction mirrors one outline for both sides: at width 1000 the left curtain's
            // top runs from 0 to 90, the right one's from 1000 to 910.
            float x = side * width, dir = side == 0 ? 1 : -1;
            path.MoveTo(x, 0);
            path.LineTo(x + dir * width * 0.09f, 0);
            path.CubicTo(x + dir * width * 0.05f, height * 0.4f, x + dir * width * 0.1f, height * 0.7f, x + dir * width * 0.06f, height);
            path.LineTo(x, height);
            path.Close();
            canvas.DrawPath(path, curtain);
        }
        using var floor = Fill(ArtPalette.Apricot.WithAlpha(70));
        // Drawn after the curtains and translucent, so it tints their lower ends too.
        canvas.DrawRect(0, height * 0.82f, width, height * 0.18f, floor);
    });
}

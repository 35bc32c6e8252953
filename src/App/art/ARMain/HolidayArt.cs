/*
 * Draws the banner shown over the book menu for a holiday. Decoration paints in layers, with the
 * string of flags from Bunting first, then a cream ribbon, and then the motif for the kind in the
 * space left of the ribbon. The greeting is not part of the picture: MainViewBuilder lays it as a
 * label over GreetingArea, taking the text from Greetings. ARMainArt draws the kinds at the same
 * time on pool threads, so the methods here keep their paints and paths local to each call.
 */
using SkiaSharp;

namespace PemiLumo.Art.ARMain;

/// <summary>
/// The holiday decorations of the book menu, indexed like the holiday kinds: none, New Year and Seollal,
/// Children's Day, Chuseok, Christmas. Each is a string of flags over a motif; the greeting is written on top.
/// </summary>
public static class HolidayArt
{
    /// <summary>
    /// The menu's box has this same size, so one picture pixel is one layout unit.
    /// </summary>
    public const int Width = 560, Height = 170;

    /// <summary>The greeting written on each decoration (index 0: no holiday).</summary>
    public static readonly string[] Greetings =
        ["", "새해 복 많이 받으세요!", "어린이날 축하해요!", "풍성한 한가위 보내세요!", "메리 크리스마스!"];

    /// <summary>
    /// Expects kinds 1 to 4. Anything else, 0 included, falls through to the last case of both
    /// switches and gives the Christmas picture, so a new kind needs a case in each.
    /// </summary>
    public static ArtPixels Decoration(int kind) => ArtPixels.Render(Width, Height, canvas =>
    {
        // The first colour also edges the ribbon, so the order matters beyond the flags.
        SKColor[] flags = kind switch
        {
            1 => [new(0xE8, 0x4A, 0x4A), new(0x3B, 0x6E, 0xC9), ArtPalette.Honey, ArtPalette.Leaf, SKColors.White],
            2 => [ArtPalette.Coral, ArtPalette.Sky, ArtPalette.Honey, ArtPalette.Leaf],
            3 => [ArtPalette.Honey, ArtPalette.Apricot, new(0xC9, 0x8C, 0xD8), ArtPalette.Leaf],
            _ => [new(0xD6, 0x3B, 0x3B), new(0x3E, 0x9B, 0x5A), ArtPalette.Honey],
        };
        Bunting(canvas, flags);
        // Starts at x = 120 to leave the motif its place, and at y = 70 to clear the flags, whose
        // lowest tip reaches 27 + 34 = 61. Half the height as corner radius makes the ends fully
        // round.
        var ribbon = new SKRect(120, 70, Width - 8, Height - 14);
        using (var fill = new SKPaint { IsAntialias = true, Color = ArtPalette.Cream.WithAlpha(235) })
            canvas.DrawRoundRect(ribbon, ribbon.Height / 2, ribbon.Height / 2, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = flags[0] })
            canvas.DrawRoundRect(ribbon, ribbon.Height / 2, ribbon.Height / 2, edge);
        var motif = new SKPoint(72, 108);
        switch (kind)
        {
            case 1: LuckyPouch(canvas, motif); break;
            case 2: Balloons(canvas, motif); break;
            case 3: SceneryPainter.FullMoon(canvas, motif, 44); break;
            default: Tree(canvas, motif); break;
        }
    });

    /// <summary>Where the greeting goes, in the picture's pixels from its top-left corner.</summary>
    public static readonly SKRect GreetingArea = new(150, 70, Width - 20, Height - 14);

    /// <summary>
    /// Needs at least one colour, since the colours repeat by remainder: with five, the sixth flag
    /// takes the first again.
    /// </summary>
    static void Bunting(SKCanvas canvas, SKColor[] colours)
    {
        using var cord = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = ArtPalette.Cocoa };
        using var path = new SKPath();
        path.MoveTo(6, 10);
        path.QuadTo(Width / 2f, 44, Width - 6, 10);
        canvas.DrawPath(path, cord);
        using var flag = new SKPaint { IsAntialias = true };
        const int count = 11;
        for (int i = 0; i < count; i++)
        {
            // Takes the middle of each of 11 equal slots, which keeps the end flags in from the
            // cord's ends.
            float t = (i + 0.5f) / count;
            float x = 6 + t * (Width - 12);
            // This is the cord's own curve solved for y, with 34 = 44 - 10, so the flags hang
            // exactly on it. The middle flag has t = 0.5 and y = 10 + 0.5 * 34 = 27. Change the
            // cord's points and this line together.
            float y = 10 + 2 * t * (1 - t) * 34;
            flag.Color = colours[i % colours.Length];
            using var tri = new SKPath();
            tri.MoveTo(x - 16, y);
            tri.LineTo(x + 16, y);
            tri.LineTo(x, y + 34);
            tri.Close();
            canvas.DrawPath(tri, flag);
        }
    }

    static void LuckyPouch(SKCanvas canvas, SKPoint c)
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0xE0, 0x3E, 0x5C) };
        using var path = new SKPath();
        path.MoveTo(c.X - 22, c.Y - 28);
        path.CubicTo(c.X - 60, c.Y - 10, c.X - 52, c.Y + 46, c.X, c.Y + 48);
        // Mirrors the curve before it around c.X, so an edit to one side has to be made to the
        // other.
        path.CubicTo(c.X + 52, c.Y + 46, c.X + 60, c.Y - 10, c.X + 22, c.Y - 28);
        path.Close();
        canvas.DrawPath(path, body);
        using var tie = new SKPaint { IsAntialias = true, Color = ArtPalette.Honey };
        canvas.DrawRoundRect(new SKRect(c.X - 26, c.Y - 36, c.X + 26, c.Y - 24), 6, 6, tie);
        canvas.DrawCircle(c.X, c.Y + 12, 14, tie);
        // The ring repeats the body's red, so it reads as cut into the gold disc.
        using var mark = new SKPaint { IsAntialias = true, Color = new SKColor(0xE0, 0x3E, 0x5C), StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        canvas.DrawCircle(c.X, c.Y + 12, 7, mark);
    }

    static void Balloons(SKCanvas canvas, SKPoint c)
    {
        (float dx, float dy, SKColor colour)[] balloons = [(-22, -10, ArtPalette.Coral), (20, -22, ArtPalette.Sky), (6, 12, ArtPalette.Honey)];
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = ArtPalette.Cocoa };
        // Strings go first so that the balloons cover their upper ends: each starts 26 below its
        // balloon's centre, just inside the oval's radius of 27. All meet at c.Y + 58 = 166,
        // within the height of 170.
        foreach (var (dx, dy, _) in balloons) canvas.DrawLine(c.X + dx, c.Y + dy + 26, c.X, c.Y + 58, line);
        using var fill = new SKPaint { IsAntialias = true };
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(150) };
        foreach (var (dx, dy, colour) in balloons)
        {
            fill.Color = colour;
            canvas.DrawOval(new SKPoint(c.X + dx, c.Y + dy), new SKSize(22, 27), fill);
            canvas.DrawOval(new SKPoint(c.X + dx - 7, c.Y + dy - 9), new SKSize(5, 8), shine);
        }
    }

    static void Tree(SKCanvas canvas, SKPoint c)
    {
        using var green = new SKPaint { IsAntialias = true, Color = new SKColor(0x3E, 0x9B, 0x5A) };
        for (int i = 0; i < 3; i++)
        {
            // Each tier is 38 high but starts only 26 below the last, so neighbours overlap by 12
            // and leave no gap. The third spans c.Y + 2 to c.Y + 40, where the trunk begins, and
            // is 48 wide to each side.
            float top = c.Y - 50 + i * 26, half = 24 + i * 12;
            using var tier = new SKPath();
            tier.MoveTo(c.X, top);
            tier.LineTo(c.X + half, top + 38);
            tier.LineTo(c.X - half, top + 38);
            tier.Close();
            canvas.DrawPath(tier, green);
        }
        using var trunk = new SKPaint { IsAntialias = true, Color = ArtPalette.Cocoa };
        canvas.DrawRect(new SKRect(c.X - 8, c.Y + 40, c.X + 8, c.Y + 56), trunk);
        using var star = Characters.CharacterPainter.StarPath(new SKPoint(c.X, c.Y - 54), 14, 6, 5, 0);
        using var gold = new SKPaint { IsAntialias = true, Color = ArtPalette.Honey };
        canvas.DrawPath(star, gold);
        using var bauble = new SKPaint { IsAntialias = true };
        (float x, float y, SKColor colour)[] baubles = [(-10, -14, ArtPalette.Coral), (12, 6, ArtPalette.Honey), (-18, 26, ArtPalette.Sky), (20, 34, ArtPalette.Coral)];
        // Offsets are from c and have to stay inside the tiers: at y = 34 the lowest tier reaches
        // about 40 to each side, so x = 20 lies well on the green.
        foreach (var (x, y, colour) in baubles)
        {
            bauble.Color = colour;
            canvas.DrawCircle(c.X + x, c.Y + y, 5, bauble);
        }
    }
}

/*
 * Turns an Icon value into a square ArtPixels picture by running one switch case's drawing
 * commands inside ArtPixels.Render. Shapes are laid out in a 100 by 100 design square, and the
 * canvas is scaled once before the switch, so their coordinates do not depend on the requested
 * size. The cases share a stroke paint and a fill paint of the same ink, except for the star,
 * which needs a paint of its own. An enum value without a case leaves the picture transparent
 * instead of raising an error.
 */
using SkiaSharp;

namespace PemiLumo.Art.ARMain;

/// <summary>The pictures on the home screen's buttons, drawn in one colour on a transparent square.</summary>
public enum Icon
{
    Menu,
    Back,
    Listen,
    Together,
    Record,
    Cards,
    ReadBooks,
    MyStories,
    Help,
    Sun,
    Moon,
    Logout,
    Exit,
    Close,
}

public static class IconArt
{
    public static ArtPixels Draw(Icon icon, int size, SKColor? colour = null) => ArtPixels.Render(size, size, canvas =>
    {
        // Dividing by a float matters: integer division would give a scale of 0 for sizes below
        // 100. At size 50 the factor is 0.5, so the 9-unit stroke comes out 4.5 pixels wide.
        canvas.Scale(size / 100f);
        var ink = colour ?? SKColors.White;
        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round, Color = ink,
        };
        using var fill = new SKPaint { IsAntialias = true, Color = ink };
        switch (icon)
        {
            case Icon.Menu:
                // Round caps add half the stroke width at each end, so a bar from 22 to 78 really
                // covers 17.5 to 82.5.
                foreach (var y in new[] { 28f, 50f, 72f }) canvas.DrawLine(22, y, 78, y, stroke);
                break;
            case Icon.Back:
                using (var p = new SKPath())
                {
                    p.MoveTo(44, 24); p.LineTo(20, 50); p.LineTo(44, 76);
                    p.MoveTo(22, 50); p.LineTo(80, 50);
                    canvas.DrawPath(p, stroke);
                }
                break;
            case Icon.Listen:
                using (var p = new SKPath())
                {
                    // Arc angles start at three o'clock and run clockwise, since y points down.
                    // Starting at 180 and sweeping 180 gives the upper half, from (20, 48) over
                    // (50, 18) to (80, 48), and the filled pads cover both ends.
                    p.AddArc(new SKRect(20, 18, 80, 78), 180, 180);
                    canvas.DrawPath(p, stroke);
                }
                canvas.DrawRoundRect(new SKRect(14, 48, 34, 82), 8, 8, fill);
                canvas.DrawRoundRect(new SKRect(66, 48, 86, 82), 8, 8, fill);
                break;
            case Icon.Together:
                using (var p = new SKPath())
                {
                    // The last curve already returns to (50, 30); Close turns that meeting point
                    // into a rounded join instead of two loose ends.
                    p.MoveTo(50, 30); p.QuadTo(32, 20, 12, 26); p.LineTo(12, 78); p.QuadTo(32, 72, 50, 82);
                    p.QuadTo(68, 72, 88, 78); p.LineTo(88, 26); p.QuadTo(68, 20, 50, 30); p.Close();
                    p.MoveTo(50, 30); p.LineTo(50, 80);
                    canvas.DrawPath(p, stroke);
                }
                break;
            case Icon.Record:
                canvas.DrawRoundRect(new SKRect(36, 10, 64, 60), 14, 14, fill);
                using (var p = new SKPath())
                {
                    // Sweeping from 0 gives the lower half of the oval, whose lowest point (50,
                    // 72) is where the stem starts. MoveTo opens a new contour, so no line runs
                    // from the arc's end to the stem.
                    p.AddArc(new SKRect(24, 30, 76, 72), 0, 180);
                    p.MoveTo(50, 72); p.LineTo(50, 88); p.MoveTo(36, 88); p.LineTo(64, 88);
                    canvas.DrawPath(p, stroke);
                }
                break;
            case Icon.Cards:
                // Save and Restore keep the tilt to the outlined card; without them the filled
                // card would turn too.
                canvas.Save();
                canvas.RotateDegrees(-12, 40, 60);
                canvas.DrawRoundRect(new SKRect(14, 26, 54, 80), 8, 8, stroke);
                canvas.Restore();
                canvas.DrawRoundRect(new SKRect(44, 18, 86, 76), 8, 8, fill);
                break;
            case Icon.ReadBooks:
                canvas.DrawRoundRect(new SKRect(14, 22, 34, 84), 5, 5, fill);
                canvas.DrawRoundRect(new SKRect(40, 16, 60, 84), 5, 5, fill);
                canvas.Save();
                // The pivot sits near the book's foot, so the top, 58 units above it, leans about
                // 14 units to the right.
                canvas.RotateDegrees(14, 74, 84);
                canvas.DrawRoundRect(new SKRect(64, 26, 84, 88), 5, 5, fill);
                canvas.Restore();
                break;
            case Icon.MyStories:
                using (var star = Characters.CharacterPainter.StarPath(new SKPoint(50, 52), 40, 18, 5, 0))
                {
                    // The corner effect gets its own paint so that the shared fill stays
                    // unchanged.
                    using var round = new SKPaint { IsAntialias = true, Color = ink, PathEffect = SKPathEffect.CreateCorner(6) };
                    canvas.DrawPath(star, round);
                }
                break;
            case Icon.Help:
                using (var p = new SKPath())
                {
                    p.MoveTo(32, 36); p.CubicTo(32, 12, 70, 12, 70, 34); p.CubicTo(70, 50, 50, 50, 50, 64);
                    canvas.DrawPath(p, stroke);
                }
                canvas.DrawCircle(50, 82, 6, fill);
                break;
            case Icon.Sun:
                canvas.DrawCircle(50, 50, 18, fill);
                for (int i = 0; i < 8; i++)
                {
                    // Eight rays stand 45 degrees apart. With their caps they begin at radius
                    // 25.5, leaving a gap of 7.5 around the disc of radius 18.
                    float a = i * MathF.PI / 4;
                    canvas.DrawLine(50 + MathF.Cos(a) * 30, 50 + MathF.Sin(a) * 30, 50 + MathF.Cos(a) * 40, 50 + MathF.Sin(a) * 40, stroke);
                }
                break;
            case Icon.Moon:
                using (var moon = new SKPath())
                using (var bite = new SKPath())
                {
                    moon.AddCircle(48, 52, 34);
                    bite.AddCircle(68, 38, 28);
                    // The bite is subtracted from the path because painting over it could not
                    // bring back the transparent background.
                    using var crescent = moon.Op(bite, SKPathOp.Difference);
                    canvas.DrawPath(crescent, fill);
                }
                break;
            case Icon.Logout:
                using (var p = new SKPath())
                {
                    p.MoveTo(50, 18); p.LineTo(20, 18); p.LineTo(20, 82); p.LineTo(50, 82);
                    p.MoveTo(42, 50); p.LineTo(84, 50); p.MoveTo(68, 34); p.LineTo(84, 50); p.LineTo(68, 66);
                    canvas.DrawPath(p, stroke);
                }
                break;
            case Icon.Exit:
                using (var p = new SKPath())
                {
                    // The arc runs from -60 to 240 degrees, leaving a 60-degree gap centred on the
                    // top, where the upright bar comes down.
                    p.AddArc(new SKRect(18, 22, 82, 86), -60, 300);
                    p.MoveTo(50, 12); p.LineTo(50, 50);
                    canvas.DrawPath(p, stroke);
                }
                break;
            case Icon.Close:
                canvas.DrawLine(26, 26, 74, 74, stroke);
                canvas.DrawLine(74, 26, 26, 74, stroke);
                break;
        }
    });
}

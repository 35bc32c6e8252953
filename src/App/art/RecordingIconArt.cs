/*
 * Turns an icon number into a square picture by drawing vector shapes on a canvas that
 * ArtPixels.Render supplies. Draw scales that canvas so each shape is written on a 100 by 100 grid
 * whatever the pixel size, then picks the drawing by sticker. Its local Shape helper paints closed
 * shapes, while loose lines use the outline paint directly. DrawAll runs Draw over the enum's
 * values, so a list index equals the sticker's number.
 */
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>
/// The stickers a child puts on a recording's folder, by icon number (the numbers a recording's icon list stores):
/// small coloured shapes with a dark outline on a transparent square.
/// </summary>
public static class RecordingIconArt
{
    /// <summary>
    /// The position is the number: Star is 0 and Balloon is 7. Inserting or reordering members
    /// gives a stored number a different picture, so new ones belong at the end, with a case in
    /// Draw, which otherwise draws nothing for them.
    /// </summary>
    public enum Sticker { Star, Heart, Flower, Sun, Moon, Cloud, Note, Balloon }

    public static int Count => Enum.GetValues<Sticker>().Length;

    /// <summary>Every sticker, in icon-number order.</summary>
    public static IReadOnlyList<ArtPixels> DrawAll(int size) => [.. Enum.GetValues<Sticker>().Select(s => Draw(s, size))];

    public static ArtPixels Draw(Sticker sticker, int size) => ArtPixels.Render(size, size, canvas =>
    {
        canvas.Scale(size / 100f);
        using var outline = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round, Color = ArtPalette.Cocoa,
        };
        using var fill = new SKPaint { IsAntialias = true };
        void Shape(SKPath path, SKColor colour)
        {
            // The fill comes first because the 6-unit outline is centred on the path; a later fill
            // would hide its inner 3 units.
            fill.Color = colour;
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, outline);
        }
        using var path = new SKPath();
        switch (sticker)
        {
            case Sticker.Star:
                for (int i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart alternate between radius 44 and 19, starting
                    // straight up: i = 0 gives (50, 10), i = 1 about (61, 39).
                    float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 44 : 19;
                    var p = new SKPoint(50 + r * MathF.Cos(a), 54 + r * MathF.Sin(a));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close();
                Shape(path, ArtPalette.Honey);
                break;
            case Sticker.Heart:
                path.MoveTo(50, 86);
                path.CubicTo(10, 60, 6, 30, 28, 20);
                path.CubicTo(40, 15, 48, 24, 50, 32);
                path.CubicTo(52, 24, 60, 15, 72, 20);
                path.CubicTo(94, 30, 90, 60, 50, 86);
                path.Close();
                Shape(path, ArtPalette.Coral);
                break;
            case Sticker.Flower:
                for (int i = 0; i < 5; i++)
                {
                    float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    path.AddCircle(50 + 24 * MathF.Cos(a), 52 + 24 * MathF.Sin(a), 17);
                }
                Shape(path, ArtPalette.Peach);
                using (var centre = new SKPath())
                {
                    centre.AddCircle(50, 52, 14);
                    Shape(centre, ArtPalette.Honey);
                }
                break;
            case Sticker.Sun:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    // With its round caps a ray covers radius 27 to 47, so it just meets the
                    // disc's outline, which ends at 24 + 3 = 27.
                    canvas.DrawLine(50 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), 50 + 44 * MathF.Cos(a), 50 + 44 * MathF.Sin(a), outline);
                }
                path.AddCircle(50, 50, 24);
                Shape(path, ArtPalette.Honey);
                break;
            case Sticker.Moon:
                using (var disc = new SKPath())
                using (var bite = new SKPath())
                {
                    disc.AddCircle(46, 52, 38);
                    bite.AddCircle(70, 36, 30);
                    // Cutting the bite out of the path, not painting over it, keeps that area
                    // transparent and lets the outline follow the inner curve.
                    using var crescent = disc.Op(bite, SKPathOp.Difference);
                    Shape(crescent, ArtPalette.Moon);
                }
                break;
            case Sticker.Cloud:
                path.AddCircle(32, 58, 20);
                path.AddCircle(52, 44, 24);
                path.AddCircle(72, 58, 19);
                path.AddRect(new SKRect(32, 56, 72, 78));
                // Merges the circles and the rectangle into one silhouette; without this the
                // outline would also cross the cloud's inside.
                using (var cloud = path.Simplify())
                    Shape(cloud, ArtPalette.Sky);
                break;
            case Sticker.Note:
                path.AddOval(new SKRect(14, 62, 44, 86));
                path.AddOval(new SKRect(54, 54, 84, 78));
                Shape(path, ArtPalette.Dusk);
                using (var stems = new SKPath())
                {
                    stems.MoveTo(42, 72); stems.LineTo(42, 22); stems.LineTo(82, 14); stems.LineTo(82, 64);
                    // Widened after the note heads were outlined at 6, so this affects the stems
                    // and beam alone; the paint belongs to this call.
                    outline.StrokeWidth = 8;
                    canvas.DrawPath(stems, outline);
                }
                break;
            case Sticker.Balloon:
                path.AddOval(new SKRect(24, 8, 76, 70));
                Shape(path, ArtPalette.Leaf);
                using (var knot = new SKPath())
                {
                    knot.MoveTo(50, 70); knot.CubicTo(40, 80, 60, 86, 50, 96);
                    canvas.DrawPath(knot, outline);
                }
                break;
        }
    });
}

/*
 * Draws vector shapes on the caller's Skia canvas in call order, so later ones cover earlier ones.
 * The closed-shape helpers build a path and hand it to Shape, which fills and inks it at the
 * shared outline width. Lines, dots and curves paint directly, without an added outline.
 * Coordinates and widths pass through the canvas's current transform, so scaling the canvas scales
 * the ink too.
 */
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>Filled shapes with a dark ink outline, the picture-book line work every drawing is made of.</summary>
public sealed class Sketch(SKCanvas canvas, float outline)
{
    public SKCanvas Canvas { get; } = canvas;
    public float Outline { get; } = outline;

    public void Shape(SKPath path, SKColor fill)
    {
        using var f = new SKPaint { IsAntialias = true, Color = fill, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(path, f);
        // Stroked after the fill and centred on the path, so an outline of 4 reaches 2 beyond the
        // geometry and covers 2 of the fill.
        using var s = new SKPaint { IsAntialias = true, Color = Palette.Ink, Style = SKPaintStyle.Stroke, StrokeWidth = Outline, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawPath(path, s);
    }

    public void Circle(float x, float y, float r, SKColor fill)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Shape(p, fill);
    }

    public void Oval(float x, float y, float rx, float ry, SKColor fill, float degrees = 0)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        // Turns the oval about its own centre, so x and y stay its midpoint.
        if (degrees != 0) p.Transform(SKMatrix.CreateRotationDegrees(degrees, x, y));
        Shape(p, fill);
    }

    public void Box(float l, float t, float r, float b, SKColor fill, float round = 0)
    {
        using var p = new SKPath();
        if (round > 0) p.AddRoundRect(new SKRect(l, t, r, b), round, round); else p.AddRect(new SKRect(l, t, r, b));
        Shape(p, fill);
    }

    public void Poly(SKColor fill, params float[] xy)
    {
        using var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        // Takes x, y pairs; an odd count of 3 or more reads past the end and throws.
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        Shape(p, fill);
    }

    public void Line(float x1, float y1, float x2, float y2, SKColor color, float width)
    {
        using var s = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawLine(x1, y1, x2, y2, s);
    }

    /// <summary>
    /// A width of zero or less selects Outline.
    /// </summary>
    public void Ink(float x1, float y1, float x2, float y2, float width = 0) => Line(x1, y1, x2, y2, Palette.Ink, width > 0 ? width : Outline);

    public void Dot(float x, float y, float r, SKColor? color = null)
    {
        using var f = new SKPaint { IsAntialias = true, Color = color ?? Palette.Ink, Style = SKPaintStyle.Fill };
        Canvas.DrawCircle(x, y, r, f);
    }

    /// <summary>An open curve through the given points (quadratic joins), drawn in ink.</summary>
    public void Curve(float width, SKColor color, params float[] xy)
    {
        using var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        // Each four numbers are a control point, which pulls the curve, then an end point. Ten
        // numbers give a start and two segments; an incomplete last group is ignored.
        for (int i = 2; i + 3 < xy.Length; i += 4) p.QuadTo(xy[i], xy[i + 1], xy[i + 2], xy[i + 3]);
        using var s = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        Canvas.DrawPath(p, s);
    }

    /// <summary>A star with the given number of points.</summary>
    public void Star(float x, float y, float outer, float inner, int points, SKColor fill, float degrees = -90)
    {
        using var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Five points make ten vertices 36 degrees apart, alternating outer and inner; with y
            // pointing down, -90 puts the first tip on top.
            var a = (degrees + i * 180f / points) * MathF.PI / 180f;
            if (i == 0) p.MoveTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a)); else p.LineTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        p.Close();
        Shape(p, fill);
    }
}

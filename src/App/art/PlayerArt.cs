using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The players' pictures: round buttons with a glyph (play, pause, jumps, repeat), the slider's track and knob.</summary>
public static class PlayerArt
{
    public enum Glyph
    {
        Play,
        Pause,
        Rewind,
        Forward,
        Repeat,
    }

    /// <summary>A round button face of <paramref name="size"/> pixels carrying <paramref name="glyph"/> in white.</summary>
    public static ArtPixels Button(int size, SKColor face, Glyph glyph) => ArtPixels.Render(size, size, canvas =>
    {
        ButtonArt.DrawRounded(canvas, new SKRect(0, 0, size, size), face);
        float lip = MathF.Max(2f, size * ButtonArt.LipShare);
        DrawGlyph(canvas, glyph, size / 2f, (size - lip) / 2f, size * 0.22f, SKColors.White);
    });

    public static void DrawGlyph(SKCanvas canvas, Glyph glyph, float cx, float cy, float r, SKColor ink)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = ink, Style = SKPaintStyle.Fill, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        switch (glyph)
        {
            case Glyph.Play:
                canvas.DrawPath(Triangle(cx - r * 0.55f, cy, r * 1.55f, r * 1.1f, pointsRight: true), paint);
                break;
            case Glyph.Pause:
                canvas.DrawRoundRect(new SKRect(cx - r * 0.8f, cy - r, cx - r * 0.2f, cy + r), r * 0.2f, r * 0.2f, paint);
                canvas.DrawRoundRect(new SKRect(cx + r * 0.2f, cy - r, cx + r * 0.8f, cy + r), r * 0.2f, r * 0.2f, paint);
                break;
            case Glyph.Rewind:
                canvas.DrawPath(Triangle(cx + r * 0.05f, cy, r, r * 0.85f, pointsRight: false), paint);
                canvas.DrawPath(Triangle(cx + r * 1.0f, cy, r, r * 0.85f, pointsRight: false), paint);
                break;
            case Glyph.Forward:
                canvas.DrawPath(Triangle(cx - r * 1.0f, cy, r, r * 0.85f, pointsRight: true), paint);
                canvas.DrawPath(Triangle(cx - r * 0.05f, cy, r, r * 0.85f, pointsRight: true), paint);
                break;
            case Glyph.Repeat:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.32f;
                var oval = new SKRect(cx - r, cy - r * 0.75f, cx + r, cy + r * 0.75f);
                canvas.DrawArc(oval, 200, 250, false, paint);
                paint.Style = SKPaintStyle.Fill;
                // The arrow head where the arc ends (at 90 degrees, the bottom middle), pointing left.
                canvas.DrawPath(Triangle(cx + r * 0.35f, cy + r * 0.75f, r * 0.7f, r * 0.5f, pointsRight: false), paint);
                break;
        }
    }

    /// <summary>A triangle whose base is at <paramref name="x"/> and which points right (or left) over <paramref name="width"/>.</summary>
    private static SKPath Triangle(float x, float cy, float width, float halfHeight, bool pointsRight)
    {
        float tip = pointsRight ? x + width : x - width;
        var path = new SKPath();
        path.MoveTo(x, cy - halfHeight);
        path.LineTo(tip, cy);
        path.LineTo(x, cy + halfHeight);
        path.Close();
        return path;
    }

    /// <summary>The knob that rides the progress bar: a cream disc ringed in the face colour, with a small shine.</summary>
    public static ArtPixels Knob(int size, SKColor face) => ArtPixels.Render(size, size, canvas =>
    {
        float c = size / 2f, r = size / 2f - 2;
        using var shadow = new SKPaint { IsAntialias = true, Color = ArtPalette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        canvas.DrawCircle(c, c + 2, r - 1, shadow);
        using var ring = new SKPaint { IsAntialias = true, Color = face };
        canvas.DrawCircle(c, c, r, ring);
        using var disc = new SKPaint { IsAntialias = true, Color = ArtPalette.Cream };
        canvas.DrawCircle(c, c, r * 0.62f, disc);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(160) };
        canvas.DrawCircle(c - r * 0.25f, c - r * 0.25f, r * 0.18f, shine);
    });
}

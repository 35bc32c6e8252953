/*
 * Paints a two-colour vertical gradient and, unless told not to, four blurred white circles over
 * it. Gradient wraps DrawGradient in ArtPixels.Render to make a picture of its own, while
 * SceneryPainter.Sky calls DrawGradient directly as the first layer of a larger drawing.
 */
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>Full-screen backgrounds: a soft vertical gradient with a few blurred light spots.</summary>
public static class BackgroundArt
{
    public static ArtPixels Gradient(int width, int height, SKColor top, SKColor bottom, bool lightSpots = true) =>
        ArtPixels.Render(width, height, canvas => DrawGradient(canvas, new SKRect(0, 0, width, height), top, bottom, lightSpots));

    public static void DrawGradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom, bool lightSpots = true)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(rect, paint);
        if (!lightSpots) return;

        // Fixed spots, so that the same screen always looks the same.
        (float x, float y, float r)[] spots = [(0.15f, 0.2f, 0.16f), (0.82f, 0.3f, 0.12f), (0.6f, 0.85f, 0.2f), (0.3f, 0.7f, 0.09f)];
        // The blur grows with the height, 24 for 800 pixels, and never falls below 2.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Color = SKColors.White.WithAlpha(46),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(2f, rect.Height * 0.03f)),
        };
        // Positions are shares of each side, but radii are shares of the shorter side: at 1280 by
        // 800 the largest spot has radius 160.
        float size = Math.Min(rect.Width, rect.Height);
        foreach (var (x, y, r) in spots)
            canvas.DrawCircle(rect.Left + x * rect.Width, rect.Top + y * rect.Height, r * size, glow);
    }
}

using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>Rounded panels with a soft drop shadow: the base of popups, cards and overlays.</summary>
public static class PanelArt
{
    /// <summary>Room left around the panel for its shadow, in pixels, for a given blur.</summary>
    public static int ShadowMargin(float shadowBlur) => (int)MathF.Ceiling(shadowBlur * 3f);

    /// <summary>
    /// A panel of <paramref name="width"/> by <paramref name="height"/> inside a picture that is
    /// <see cref="ShadowMargin"/> larger on every side, so the shadow is not cut off.
    /// </summary>
    public static ArtPixels RoundedPanel(int width, int height, float radius, SKColor fill,
        SKColor? border = null, float borderWidth = 4f, float shadowBlur = 8f)
    {
        int m = ShadowMargin(shadowBlur);
        return ArtPixels.Render(width + 2 * m, height + 2 * m, canvas =>
            DrawRoundedPanel(canvas, new SKRect(m, m, m + width, m + height), radius, fill, border, borderWidth, shadowBlur));
    }

    /// <summary>Draws a rounded panel with its shadow into an existing picture.</summary>
    public static void DrawRoundedPanel(SKCanvas canvas, SKRect rect, float radius, SKColor fill,
        SKColor? border = null, float borderWidth = 4f, float shadowBlur = 8f)
    {
        if (shadowBlur > 0)
        {
            using var shadow = new SKPaint
            {
                IsAntialias = true,
                Color = ArtPalette.Shadow,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadowBlur),
            };
            var dropped = rect;
            dropped.Offset(0, shadowBlur * 0.6f);
            canvas.DrawRoundRect(dropped, radius, radius, shadow);
        }

        using var body = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawRoundRect(rect, radius, radius, body);

        // A faint lighter band along the top edge keeps flat fills from looking like plain boxes.
        using var sheen = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Top + Math.Min(rect.Height * 0.5f, radius * 2f + 1f)),
                [ArtPalette.Shade(fill, 0.35f).WithAlpha(110), fill.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(rect, radius, radius, sheen);

        if (border is { } b && borderWidth > 0)
        {
            using var edge = new SKPaint { IsAntialias = true, Color = b, Style = SKPaintStyle.Stroke, StrokeWidth = borderWidth };
            var inner = rect;
            inner.Inflate(-borderWidth / 2, -borderWidth / 2);
            canvas.DrawRoundRect(inner, Math.Max(0, radius - borderWidth / 2), Math.Max(0, radius - borderWidth / 2), edge);
        }
    }
}

using System.Numerics;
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

    /// <summary>
    /// The same panel as <see cref="RoundedPanel"/> as a sliced picture for every panel size of at least
    /// <see cref="SlicedMinimum"/>: the borders take in the corners, the shadow's blurred corners and the top sheen,
    /// so the stretched middle rows and columns are the same at any size. With <paramref name="height"/> the picture
    /// keeps that height and slices across only (pills too low for the full borders).
    /// </summary>
    public static SlicedArt SlicedPanel(float radius, SKColor fill, SKColor? border = null, float borderWidth = 4f,
        float shadowBlur = 8f, int? height = null)
    {
        int m = ShadowMargin(shadowBlur);
        var (side, top, bottom) = SliceEdges(radius, shadowBlur);
        int visibleWidth = 2 * side + 2;
        int visibleHeight = height ?? Math.Max(top + bottom + 2, SheenFreeHeight(radius));
        var pixels = RoundedPanel(visibleWidth, visibleHeight, radius, fill, border, borderWidth, shadowBlur);
        var edges = height == null
            ? new Vector4(m + side, m + bottom, m + side, m + top)
            : new Vector4(m + side, 0, m + side, 0);
        return new SlicedArt(pixels, edges);
    }

    /// <summary>The smallest visible panel size a <see cref="SlicedPanel"/> without a fixed height draws exactly.</summary>
    public static (int Width, int Height) SlicedMinimum(float radius, float shadowBlur)
    {
        var (side, top, bottom) = SliceEdges(radius, shadowBlur);
        return (2 * side, Math.Max(top + bottom, SheenFreeHeight(radius)));
    }

    // Distances from the panel's edges within which the picture changes along that edge: the corner arc plus the
    // shadow's blur reach (three sigmas) moved by its drop; at the top also the sheen's band.
    static (int Side, int Top, int Bottom) SliceEdges(float radius, float shadowBlur)
    {
        float reach = radius + 3f * shadowBlur, drop = shadowBlur * 0.6f;
        return ((int)MathF.Ceiling(reach) + 1,
            (int)MathF.Ceiling(MathF.Max(SheenLength(radius), reach - drop)) + 1,
            (int)MathF.Ceiling(reach + drop) + 1);
    }

    static float SheenLength(float radius) => radius * 2f + 1f;

    // The sheen spans half the panel up to its full length; from this height on it is the same on every panel.
    static int SheenFreeHeight(float radius) => (int)MathF.Ceiling(2f * SheenLength(radius));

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
                new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Top + Math.Min(rect.Height * 0.5f, SheenLength(radius))),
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

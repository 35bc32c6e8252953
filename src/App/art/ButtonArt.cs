using System.Numerics;
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The large rounded button look: a soft pill with a darker lip below and a light sheen on top.</summary>
public static class ButtonArt
{
    /// <summary>Share of the height taken by the darker lip that makes the button look pressable.</summary>
    public const float LipShare = 0.1f;

    /// <summary>A button face of exactly <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static ArtPixels Rounded(int width, int height, SKColor face, float? radius = null) =>
        ArtPixels.Render(width, height, canvas => DrawRounded(canvas, new SKRect(0, 0, width, height), face, radius));

    /// <summary>
    /// The same pill as <see cref="Rounded"/> for every width of at least the height, as a sliced picture: the round
    /// ends (which hold the sheen's ends too) keep their size, the straight middle stretches.
    /// </summary>
    public static SlicedArt Sliced(int height, SKColor face)
    {
        int end = (int)MathF.Ceiling(height / 2f) + 1;
        return new SlicedArt(Rounded(2 * end + 16, height, face), new Vector4(end, 0, end, 0));
    }

    public static void DrawRounded(SKCanvas canvas, SKRect rect, SKColor face, float? radius = null)
    {
        float r = radius ?? rect.Height / 2f;
        float lip = MathF.Max(2f, rect.Height * LipShare);

        using var lipPaint = new SKPaint { IsAntialias = true, Color = ArtPalette.Shade(face, -0.28f) };
        canvas.DrawRoundRect(rect, r, r, lipPaint);

        var top = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - lip);
        using var facePaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, top.Top), new SKPoint(0, top.Bottom),
                [ArtPalette.Shade(face, 0.18f), face], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(top, r, r, facePaint);

        var sheen = new SKRect(top.Left + r * 0.5f, top.Top + top.Height * 0.12f, top.Right - r * 0.5f, top.Top + top.Height * 0.42f);
        if (sheen.Width > 0 && sheen.Height > 0)
        {
            using var sheenPaint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(70) };
            canvas.DrawRoundRect(sheen, sheen.Height / 2, sheen.Height / 2, sheenPaint);
        }
    }
}

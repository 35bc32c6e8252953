using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>PNG encoding and resizing with fixed settings, so the same pixels give the same bytes.</summary>
public static class PngFile
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap Resize(SKBitmap source, int width, int height) =>
        source.Resize(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell))
        ?? throw new InvalidOperationException("resize failed");
}

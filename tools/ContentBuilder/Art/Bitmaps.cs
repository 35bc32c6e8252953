using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>New pictures drawn by code.</summary>
public static class Bitmaps
{
    /// <summary>A transparent RGBA bitmap of the size with <paramref name="draw"/> painted on it; nothing is left behind when drawing fails.</summary>
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            using var canvas = new SKCanvas(bitmap);
            draw(canvas);
            canvas.Flush();
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }
}

using PemiLumo.Engine;
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>A picture drawn by code: straight (not premultiplied) RGBA rows, top row first.</summary>
public sealed record ArtPixels(int Width, int Height, byte[] Rgba)
{
    /// <summary>Draws onto a transparent canvas of the given size and reads the result back as RGBA.</summary>
    public static ArtPixels Render(int width, int height, Action<SKCanvas> draw)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"art size {width}x{height} is empty");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {width}x{height} drawing surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();

        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!surface.ReadPixels(straight, (nint)p, width * 4, 0, 0))
                    throw new InvalidOperationException("cannot read drawn art back");
            }
        }
        return new ArtPixels(width, height, rgba);
    }

    /// <summary>A texture of these pixels (uploaded to the GPU when first drawn).</summary>
    public Texture2D ToTexture(string name = "")
    {
        var texture = Texture2D.FromRgba(Width, Height, Rgba);
        texture.Name = name;
        // Drawn art is never read back from the texture (checks use these ArtPixels), so the GPU copy is enough.
        texture.ReleasePixelsAfterUpload = true;
        return texture;
    }

    /// <summary>The colour at a pixel, for checks of what was drawn.</summary>
    public SKColor At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new SKColor(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

using StbImageSharp;
using StbImageWriteSharp;

namespace PemiLumo.Engine;

/// <summary>An RGBA8 image kept on the CPU; a drawing backend uploads it to the GPU when first drawn and after changes.</summary>
public sealed class Texture2D : IDisposable
{
    private byte[]? _pixels;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {_pixels.Length}");
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Smooth when drawn much smaller than its size (on for decoded pictures; off by default for pixels that change every frame).</summary>
    public bool UseMipmaps { get; set; }

    /// <summary>Every pixel fully opaque (a camera picture): drawn over the whole window, it hides whatever was drawn before it.</summary>
    public bool IsOpaque { get; set; }

    /// <summary>Counts pixel changes so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Lets a drawing backend drop the CPU copy once it holds the pixels on the GPU, for pictures that are drawn but
    /// never read back or changed in place (drawn art, decoded covers). Backends that draw nothing keep the pixels.
    /// </summary>
    public bool ReleasePixelsAfterUpload { get; set; }

    /// <summary>False once the backend dropped the CPU copy (see <see cref="ReleasePixelsAfterUpload"/>); <see cref="SetPixels"/> makes it readable again.</summary>
    public bool IsReadable => _pixels != null;

    /// <summary>Called by a backend right after uploading; drops the CPU copy when the texture allows it.</summary>
    internal void PixelsUploaded()
    {
        if (ReleasePixelsAfterUpload) _pixels = null;
    }

    /// <summary>The backend's GPU copy (opaque to everything else).</summary>
    internal object? GpuHandle { get; set; }
    internal int GpuVersion { get; set; } = -1;

    /// <summary>Decodes a PNG (or JPEG) file's bytes; throws <see cref="InvalidDataException"/> when they are not an image.</summary>
    public static Texture2D FromPng(byte[] bytes, string name = "")
    {
        try
        {
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data) { Name = name, UseMipmaps = true };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a decodable image{(name.Length > 0 ? $": {name}" : "")} ({e.Message})", e);
        }
    }

    public static Texture2D FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture2D Solid(Color c) => new(1, 1, [c.R8, c.G8, c.B8, c.A8]);

    /// <summary>The pixels, row by row from the top, 4 bytes each. Call <see cref="Apply"/> after changing them in place.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException(
        $"texture '{Name}' let go of its pixels after it was uploaded (ReleasePixelsAfterUpload); set new pixels with SetPixels");

    /// <summary>Replaces the pixels (same or new size).</summary>
    public void SetPixels(byte[] rgba, int? width = null, int? height = null)
    {
        var w = width ?? Width;
        var h = height ?? Height;
        if (rgba.Length != w * h * 4) throw new ArgumentException($"expected {w * h * 4} bytes of RGBA, got {rgba.Length}");
        _pixels = rgba;
        Width = w;
        Height = h;
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply()
    {
        _ = Pixels;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var px = Pixels;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public byte[] EncodeToPng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public void Dispose()
    {
        IsDisposed = true;
        Version++;
    }
}

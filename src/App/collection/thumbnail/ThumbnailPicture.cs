using Container.UtilSystem;
using SkiaSharp;

namespace UI;

/// <summary>
/// A book's thumbnail from the common content, decoded and cut to the collection's size: scaled to cover the size
/// and centred, so a picture of another shape is cropped, never stretched. Safe to run off the main thread.
/// </summary>
public static class ThumbnailPicture
{
    /// <summary>What a load found: the pixels, or why there are none.</summary>
    public readonly record struct Result(byte[]? Rgba, string? Problem)
    {
        public bool Ok => Rgba != null;
    }

    public const string MISSING = "missing";

    /// <summary>Loads the thumbnail of <paramref name="bookSno"/> (".png", then ".PNG") at exactly <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static Result Load(string bookSno, int width, int height)
    {
        string basePath;
        try
        {
            basePath = FileUtility.GetCommonPNGFilePath(bookSno);
        }
        catch (ArgumentException e)
        {
            return new Result(null, e.Message);
        }
        string path = basePath + FileUtility.EXTENSION_PNG_S;
        if (!File.Exists(path)) path = basePath + FileUtility.EXTENSION_PNG_L;
        if (!File.Exists(path)) return new Result(null, MISSING);
        // Read by the decoder itself: no managed copy of the file for every thumbnail of a long list.
        using var data = SKData.Create(path);
        return data == null ? new Result(null, "not readable") : Decode(data, width, height);
    }

    /// <summary>Decodes a picture file's bytes and cuts them to the size; a problem instead when they are not a picture.</summary>
    public static Result Decode(SKData data, int width, int height)
    {
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return new Result(null, "not a decodable picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(info);
        var outcome = codec.GetPixels(info, decoded.GetPixels());
        if (outcome is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return new Result(null, "not a decodable picture (" + outcome + ")");

        float scale = MathF.Max(width / (float)info.Width, height / (float)info.Height);
        int cropWidth = Math.Min(info.Width, (int)MathF.Round(width / scale)), cropHeight = Math.Min(info.Height, (int)MathF.Round(height / scale));
        using var crop = new SKBitmap();
        if (!decoded.ExtractSubset(crop, SKRectI.Create((info.Width - cropWidth) / 2, (info.Height - cropHeight) / 2, cropWidth, cropHeight)))
            return new Result(null, "not a decodable picture");
        // Halving steps first, so every pixel counts towards the small picture; linear filtering needs no cached mipmaps.
        var linear = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        SKBitmap current = crop;
        var steps = new List<SKBitmap>();
        try
        {
            while (current.Width >= 2 * width && current.Height >= 2 * height)
            {
                var half = new SKBitmap(new SKImageInfo(current.Width / 2, current.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul));
                steps.Add(half);
                current.ScalePixels(half, linear);
                current = half;
            }
            var rgba = new byte[width * height * 4];
            var target = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    using var pixmap = new SKPixmap(target, (nint)p, width * 4);
                    using var source = current.PeekPixels();
                    if (!source.ScalePixels(pixmap, linear)) return new Result(null, "not a decodable picture");
                }
            }
            return new Result(rgba, null);
        }
        finally
        {
            foreach (var step in steps) step.Dispose();
        }
    }
}

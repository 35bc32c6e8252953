using Container.UtilSystem;
using PemiLumo.Art;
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
        try
        {
            return Decode(File.ReadAllBytes(path), width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(null, e.Message);
        }
    }

    /// <summary>Decodes image bytes and cuts them to the size; a problem instead when they are not a picture.</summary>
    public static Result Decode(byte[] bytes, int width, int height)
    {
        using var image = SKImage.FromEncodedData(bytes);
        if (image == null || image.Width <= 0 || image.Height <= 0) return new Result(null, "not a decodable picture");
        float scale = MathF.Max(width / (float)image.Width, height / (float)image.Height);
        float sourceWidth = width / scale, sourceHeight = height / scale;
        var source = SKRect.Create((image.Width - sourceWidth) / 2f, (image.Height - sourceHeight) / 2f, sourceWidth, sourceHeight);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        var pixels = ArtPixels.Render(width, height, canvas => canvas.DrawImage(image, source, SKRect.Create(width, height), sampling));
        return new Result(pixels.Rgba, null);
    }
}

using SkiaSharp;

namespace PemiLumo.Art.Characters;

/// <summary>Renders a host in a pose into a square RGBA bitmap with a transparent background.</summary>
public static class CharacterArt
{
    /// <summary>Every host is drawn in a square of this many units, scaled to the requested size.</summary>
    internal const float DesignSize = 512f;

    public static SKBitmap Render(HostCharacter host, CharacterPose pose, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / DesignSize);
        Painter(host).Draw(canvas, pose);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The host as straight RGBA pixels, ready to become a texture.</summary>
    public static ArtPixels Pixels(HostCharacter host, CharacterPose pose, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var painter = Painter(host);
        return ArtPixels.Render(size, size, canvas =>
        {
            canvas.Scale(size / DesignSize);
            painter.Draw(canvas, pose);
        });
    }

    /// <summary>PNG bytes of <see cref="Render"/>, for tools and for looking at the art.</summary>
    public static byte[] RenderPng(HostCharacter host, CharacterPose pose, int size)
    {
        using var bitmap = Render(host, pose, size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static CharacterPainter Painter(HostCharacter host) => host switch
    {
        HostCharacter.Pemi => PemiPainter.Shared,
        HostCharacter.Lumo => LumoPainter.Shared,
        _ => throw new ArgumentOutOfRangeException(nameof(host), host, "unknown host character"),
    };
}

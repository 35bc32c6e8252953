namespace TavrinARForUnity;

/// <summary>The debugging picture of image data as an engine texture.</summary>
public static class TavrinARImageDataTexture
{
    /// <summary><see cref="TavrinARImageData.GetImageWithKeypointsRgba"/> as a texture of the image's size; null for train data.</summary>
    public static PemiLumo.Engine.Texture2D? GetImageWithKeypoints(this TavrinARImageData data)
    {
        using var rgba = data.GetImageWithKeypointsRgba();
        if (rgba is null) return null;
        var pixels = new byte[rgba.Cols * rgba.Rows * 4];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        return PemiLumo.Engine.Texture2D.FromRgba(rgba.Cols, rgba.Rows, pixels);
    }
}

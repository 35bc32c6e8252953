using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>The size camera frames are scaled to for matching: half the camera's, but never under 640 wide.</summary>
public static class CameraFrameScale
{
    public const float DefaultScaleFactor = 0.5f;

    /// <summary>Smallest width of a matching picture (the height is not used).</summary>
    public static readonly Size2d MIN_IMAGE_SIZE = new(640, 400);

    /// <summary>The matching size of a w x h frame and the scale factor used (raised when half would be under 640 wide).</summary>
    public static (Size Size, float Factor) Compute(int w, int h, float factor = DefaultScaleFactor)
    {
        int width = (int)(factor * w);
        if (MIN_IMAGE_SIZE.Width > width)
        {
            factor = (float)(MIN_IMAGE_SIZE.Width / w);
            width = (int)(factor * w);
        }
        return (new Size(width, (int)(factor * h)), factor);
    }
}

using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// The ORB features of a picture as the pages' train data is made (250 features, OpenCV's other defaults).
/// The one ORB detector is guarded by its own lock: it is not safe for two pictures at once.
/// </summary>
public static class TavrinARFeatures
{
    public const int MAX_FEATURES = 250;

    /// <summary>A page needs more good matches than this to be recognised, so train data needs more features.</summary>
    public const int MATCH_COUNT_MIN = 6;

    static readonly Lock Gate = new();
    static ORB? ORBDetector;

    static TavrinARFeatures() => Initialize();

    public static bool IsInitialized
    {
        get { lock (Gate) return ORBDetector is not null; }
    }

    public static void Initialize()
    {
        lock (Gate) ORBDetector ??= ORB.Create(MAX_FEATURES);
    }

    public static void Shutdown()
    {
        lock (Gate)
        {
            ORBDetector?.Dispose();
            ORBDetector = null;
        }
    }

    /// <summary>Grey, optionally resized picture with its ORB features; null when nothing could be made or the detector is shut down.</summary>
    public static TavrinARImageData? Make(Mat? img, Size? scaleSize)
    {
        if (img is null || img.IsDisposed || img.Empty()) return null;
        Mat? grey = null;
        Mat? descriptors = null;
        try
        {
            grey = PreProcess(img, scaleSize);
            // a picture of another channel count has nothing to detect in
            if (grey.Empty()) return Release(grey, null);
            lock (Gate)
            {
                if (ORBDetector is null) return Release(grey, null);
                KeyPoint[] keypoints = ORBDetector.Detect(grey);
                descriptors = new Mat();
                ORBDetector.Compute(grey, ref keypoints, descriptors);
                return new TavrinARImageData(grey, keypoints, descriptors);
            }
        }
        catch (Exception)
        {
            return Release(grey, descriptors);
        }
    }

    static TavrinARImageData? Release(Mat? a, Mat? b)
    {
        a?.Dispose();
        b?.Dispose();
        return null;
    }

    static Mat PreProcess(Mat image, Size? scaleSize)
    {
        var grey = Grey(image);
        if (scaleSize is not { } size || (grey.Cols == size.Width && grey.Rows == size.Height)) return grey;
        var scaled = new Mat();
        using (grey) Cv2.Resize(grey, scaled, size, 0, 0, InterpolationFlags.Linear);
        return scaled;
    }

    /// <summary>The grey picture by channel count: 1 copied, 4 read as RGBA, 3 as RGB; any other count gives an empty picture.</summary>
    public static Mat Grey(Mat image)
    {
        var grey = new Mat();
        switch (image.Channels())
        {
            case 1: image.CopyTo(grey); break;
            case 4: Cv2.CvtColor(image, grey, ColorConversionCodes.RGBA2GRAY); break;
            case 3: Cv2.CvtColor(image, grey, ColorConversionCodes.RGB2GRAY); break;
        }
        return grey;
    }
}

using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>
/// An ORB detector with a feature count and pyramid depth of its own, for one stage of searching a camera picture
/// (OpenCV's other ORB defaults). Not safe for two pictures at once: each stage holds its own.
/// </summary>
public sealed class ORBFeatureFinder(int maxFeatures, int levels) : IDisposable
{
    readonly ORB _orb = ORB.Create(maxFeatures, 1.2f, levels);

    public int MaxFeatures { get; } = maxFeatures;
    public int Levels { get; } = levels;

    /// <summary>Keypoints of a grey picture and their descriptors (detect, then compute), one descriptor row per keypoint.</summary>
    public (KeyPoint[] Keypoints, Mat Descriptors) Find(Mat grey)
    {
        KeyPoint[] keypoints = _orb.Detect(grey);
        var descriptors = new Mat();
        try
        {
            _orb.Compute(grey, ref keypoints, descriptors);
        }
        catch
        {
            // the caller never sees the descriptors of a picture that failed: they are released here, not by a finalizer
            descriptors.Dispose();
            throw;
        }
        return (keypoints, descriptors);
    }

    public void Dispose() => _orb.Dispose();
}

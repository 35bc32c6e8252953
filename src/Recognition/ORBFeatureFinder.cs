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

    /// <summary>
    /// Keypoints of a grey picture and their descriptors, one descriptor row per keypoint: found and described in one
    /// call, over one image pyramid (describing found keypoints in a second call builds the pyramid again).
    /// </summary>
    public (KeyPoint[] Keypoints, Mat Descriptors) Find(Mat grey)
    {
        var descriptors = new Mat();
        try
        {
            _orb.DetectAndCompute(grey, null, out var keypoints, descriptors);
            return (keypoints, descriptors);
        }
        catch
        {
            descriptors.Dispose();
            throw;
        }
    }

    public void Dispose() => _orb.Dispose();
}

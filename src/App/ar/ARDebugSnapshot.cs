using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>What the debug view shows of one matching pass: the picture with its keypoints, and the figures.</summary>
public sealed class ARDebugSnapshot(Mat? keypointsRgba, MatchReport report, string? winner, double passMilliseconds, int keypoints) : IDisposable
{
    public Mat? KeypointsRgba { get; } = keypointsRgba;
    public MatchReport Report { get; } = report;
    public string? Winner { get; } = winner;
    public double PassMilliseconds { get; } = passMilliseconds;
    public int Keypoints { get; } = keypoints;

    public void Dispose() => KeypointsRgba?.Dispose();
}

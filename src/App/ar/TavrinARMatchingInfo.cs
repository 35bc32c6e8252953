using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>One trained page's good matches from one matching pass, handed whole to the main thread.</summary>
public sealed class TavrinARMatchingInfo(TavrinARTrackable trackable, List<DMatch> matches)
{
    public TavrinARTrackable trackable = trackable;
    public List<DMatch> matches = matches;

    /// <summary>Reserved for the page's corners in the camera picture; recognition leaves it unset.</summary>
    public Point2f[]? homographyPoints;

    /// <summary>Hands the matches to the page. Main thread only.</summary>
    public void SetMatchingData() => trackable.SetTrackingResult(matches);
}

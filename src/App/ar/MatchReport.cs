using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>What one matching pass saw, for the debug view and the evaluation tool.</summary>
public sealed class MatchReport
{
    /// <summary>Good matches (after the ratio test) per trained page, by image index.</summary>
    public int[] GoodMatchesPerPage { get; set; } = [];

    public int QueryDescriptors { get; set; }
    public int GoodMatches { get; set; }

    /// <summary>Time spent finding nearest train descriptors.</summary>
    public double MatchMilliseconds { get; set; }

    /// <summary>Features of the scaled-down matching picture.</summary>
    public int FirstPassFeatures { get; set; }

    /// <summary>Features taken at full resolution over <see cref="Region"/>; 0 when the first pass decided.</summary>
    public int SecondPassFeatures { get; set; }

    /// <summary>The frame region of the second pass, in camera pixels; null when it did not run.</summary>
    public Rect? Region { get; set; }

    /// <summary>The middle of the frame, when it was searched too because the hinted <see cref="Region"/> found nothing.</summary>
    public Rect? MiddleAfterHint { get; set; }

    /// <summary>Searches of <see cref="Region"/> squeezed along a direction (for a page tilted away from the camera).</summary>
    public int SqueezedPasses { get; set; }

    /// <summary>Ask for <see cref="Picture"/>.</summary>
    public bool WithPicture { get; init; }

    /// <summary>The matching picture (RGBA) with its keypoints and the second pass's region drawn; the receiver disposes it.</summary>
    public Mat? Picture { get; set; }
}

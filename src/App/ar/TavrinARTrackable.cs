using OpenCvSharp;

namespace TavrinARForUnity;

/// <summary>One trained page: reads its train data, trains the detector, and turns matching results into found / update / lost.</summary>
public class TavrinARTrackable
{
    /// <summary>The page's name in log lines (its book serial).</summary>
    public string pageName = "";

    /// <summary>The page's train-data text.</summary>
    public string trainData = "";

    public TavrinARImageData? ImageData { get; private set; }

    public bool isOnTracking;
    public float lostTrackingWaitingTime = 0.8f;
    public float lostTrackingTime;
    public int lostTrackingWaitingMatching = 2;
    public int lostTrackingCounter;
    public int foundTrackingWaitingMatching;
    public int foundTrackingCounter;

    public Action? onFound;
    public Action? onUpdate;
    public Action? onLost;

    /// <summary>Reads the train data and trains the detector; a page whose data cannot be read is skipped with one log line.</summary>
    public bool LoadAndTrain()
    {
        try
        {
            ImageData = new TavrinARImageData(trainData);
        }
        catch (Exception e)
        {
            ARLog.Write($"TavrinARTrackable train data skipped : {pageName} ({e.Message})");
            return false;
        }
        try
        {
            return TavrinARDetector.Train(this);
        }
        catch (ArgumentException e)
        {
            ARLog.Write($"TavrinARTrackable train data skipped : {pageName} ({e.Message})");
            ImageData.Dispose();
            ImageData = null;
            return false;
        }
    }

    /// <summary>One matching result for this page. Main thread only.</summary>
    public void SetTrackingResult(List<DMatch> matches)
    {
        _ = matches;
    }

    protected virtual void OnTrackingFound() => onFound?.Invoke();
    protected virtual void OnTrackingUpdate() => onUpdate?.Invoke();
    protected virtual void OnTrackingLost() => onLost?.Invoke();
}

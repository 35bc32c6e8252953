using System.Collections;
using OpenCvSharp;
using PemiLumo.Engine;

namespace TavrinARForUnity;

/// <summary>
/// One trained page: reads its train data and trains the detector when created, and turns the matching
/// results into found (once), update (every frame while tracked) and lost, with hysteresis on the frame clock.
/// </summary>
public class TavrinARTrackable : Component
{
    /// <summary>The page's name in log lines (its book serial).</summary>
    public string pageName = "";

    /// <summary>The book number the page stands for (0 when it is not a book).</summary>
    public int bookNumber;

    /// <summary>The page's train-data text; emptied once it is read into <see cref="ImageData"/>.</summary>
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

    Coroutine? _found;

    /// <summary>A page object under <paramref name="parent"/>, filled before it wakes (and so trains).</summary>
    public static TavrinARTrackable Create(GameObject parent, string pageName, string trainData)
    {
        var go = new GameObject(pageName, parent);
        go.SetActive(false);
        var page = go.AddComponent<TavrinARTrackable>();
        page.pageName = pageName;
        page.bookNumber = ARAssets.BookNumber(pageName);
        page.trainData = trainData;
        go.SetActive(true);
        return page;
    }

    protected override void Awake() => LoadAndTrain();

    protected override void OnEnable() => isOnTracking = false;

    protected override void OnDisable()
    {
        isOnTracking = false;
        StopCoroutine(_found);
        _found = null;
        lostTrackingTime = 0;
        lostTrackingCounter = 0;
    }

    protected override void OnDestroy()
    {
        ImageData?.Dispose();
        ImageData = null;
    }

    /// <summary>Reads the train data and trains the detector; a page whose data cannot be read is skipped with one log line.</summary>
    public bool LoadAndTrain()
    {
        if (ImageData is not null) return TavrinARDetector.Train(this);
        try
        {
            ImageData = new TavrinARImageData(trainData);
            // the rows are read: the text (two bytes a character, about 60 KB a page) is not needed again
            trainData = "";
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
        if (IsDestroyed || !IsActiveAndEnabled) return;
        if (isOnTracking)
        {
            lostTrackingTime = 0;
            lostTrackingCounter = 0;
            return;
        }
        if (foundTrackingCounter < foundTrackingWaitingMatching)
        {
            foundTrackingCounter++;
            return;
        }
        isOnTracking = true;
        foundTrackingCounter = 0;
        _found = StartCoroutine(FoundRoutine());
    }

    IEnumerator FoundRoutine()
    {
        OnTrackingFound();
        while (lostTrackingTime < lostTrackingWaitingTime || lostTrackingCounter < lostTrackingWaitingMatching)
        {
            yield return null;
            lostTrackingTime += Time.DeltaTime;
            if (TavrinARManager.IsUpdated) lostTrackingCounter++;
            OnTrackingUpdate();
        }
        isOnTracking = false;
        lostTrackingTime = 0;
        lostTrackingCounter = 0;
        _found = null;
        OnTrackingLost();
    }

    protected virtual void OnTrackingFound() => onFound?.Invoke();
    protected virtual void OnTrackingUpdate() => onUpdate?.Invoke();
    protected virtual void OnTrackingLost() => onLost?.Invoke();
}

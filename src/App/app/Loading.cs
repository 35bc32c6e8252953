using System.Collections;
using System.Globalization;
using PemiLumo.Engine;

namespace Container.LoadingSystem;

/// <summary>The overlay view: a dimmed screen with a message and the progress in percent.</summary>
public sealed class Loading : Component
{
    public const string PROGRESS_FORMAT = "{0:0}";

    /// <summary>Progress from which the overlay counts as finished: "100%" shows for one frame, then it hides.</summary>
    public const float NEAR_END = 0.89f;

    public GameObject root = null!;
    public CanvasGroup dim = null!;
    public Text? txt_progress;
    public Text txt_message = null!;

    private Coroutine? co_progress;

    public void ShowLoading(float loadingAlpha, string? message)
    {
        dim.Alpha = loadingAlpha;
        if (!string.IsNullOrEmpty(message)) txt_message.Value = message;
    }

    public void HideLoading()
    {
        StopProgress();
        root.SetActive(false);
        if (txt_progress != null) txt_progress.Value = string.Empty;
        txt_message.Value = string.Empty;
    }

    /// <summary>Shows value × 100 rounded to a whole number, without a percent sign.</summary>
    public void UpdateProgress(float value)
    {
        if (txt_progress != null)
            txt_progress.Value = string.Format(CultureInfo.InvariantCulture, PROGRESS_FORMAT, value * 100f);
    }

    public void ShowLoading(AsyncOperation operation, float loadingAlpha, string? message, bool autoHide) =>
        ShowLoading(() => operation.Progress, () => operation.IsDone, loadingAlpha, message, autoHide);

    /// <summary>The same for any operation that can say how far it got (0..1) and whether it is done, such as a download.</summary>
    public void ShowLoading(Func<float> progress, Func<bool> isDone, float loadingAlpha, string? message, bool autoHide)
    {
        dim.Alpha = loadingAlpha;
        StopProgress();
        co_progress = StartCoroutine(progressRoutine(progress, isDone, loadingAlpha, message, autoHide));
    }

    private IEnumerator progressRoutine(Func<float> progress, Func<bool> isDone, float loadingAlpha, string? message, bool autoHide)
    {
        ShowLoading(loadingAlpha, message);
        if (txt_progress != null) txt_progress.Value = string.Empty;
        bool b_nearEnd = false;
        while (!isDone() && !b_nearEnd)
        {
            float p = progress();
            if (txt_progress != null)
            {
                if (p >= NEAR_END)
                {
                    txt_progress.Value = "100%";
                    b_nearEnd = true;
                }
                else
                {
                    txt_progress.Value = ((int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
                }
            }
            yield return null;
        }
        co_progress = null;
        if (autoHide) HideLoading();
    }

    private void StopProgress()
    {
        if (co_progress is null) return;
        StopCoroutine(co_progress);
        co_progress = null;
    }
}

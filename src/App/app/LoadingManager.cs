using PemiLumo.Engine;

namespace Container.LoadingSystem;

/// <summary>The one loading overlay of the app: scene switches, downloads and popups show and hide it here.</summary>
public sealed class LoadingManager : Component
{
    public static LoadingManager? Instance { get; private set; }

    /// <summary>The overlay view, bound when the Container scene is built.</summary>
    public Loading? loading_pemilumo;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowLoading(string message, float loadingAlpha) => Open()?.ShowLoading(loadingAlpha, message);

    /// <summary>Shows the overlay with the progress of <paramref name="operation"/>; it always hides itself at the end.</summary>
    public void ShowLoading(AsyncOperation operation, string message, bool autoHide, float loadingAlpha) =>
        Open()?.ShowLoading(operation, loadingAlpha, message, autoHide: true);

    /// <summary>Shows the overlay with the progress of any operation (a download); it always hides itself at the end.</summary>
    public void ShowLoading(Func<float> progress, Func<bool> isDone, string message, float loadingAlpha) =>
        Open()?.ShowLoading(progress, isDone, loadingAlpha, message, autoHide: true);

    public void HideLoading()
    {
        Debug.Log("HideLoading");
        if (loading_pemilumo is { root.ActiveSelf: true }) loading_pemilumo.HideLoading();
    }

    public void ForceHideLoading()
    {
        Debug.Log("ForceHideLoading");
        loading_pemilumo?.HideLoading();
    }

    public bool IsShowLoading()
    {
        bool shown = loading_pemilumo is { root.ActiveSelf: true };
        Debug.Log("Is Show Loading : " + (shown ? "True" : "False"));
        return shown;
    }

    /// <summary>Activates the overlay's root and hands back its view; null before the view is bound.</summary>
    private Loading? Open()
    {
        loading_pemilumo?.root.SetActive(true);
        return loading_pemilumo;
    }
}

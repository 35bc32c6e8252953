using Container.PopupSystem;
using PemiLumo.Engine;

namespace Container.PlatformSystem;

/// <summary>A short message drawn in the app's window, gone by itself after the toast time.</summary>
public static class InAppToast
{
    public static void Show(string message)
    {
        var popups = PopupManager.Instance;
        if (popups == null)
        {
            Debug.Log("Toast without popups : " + message);
            return;
        }
        popups.Show(PopupType.TOAST, new PopupData(message, string.Empty));
        popups.StartCoroutine(popups.CloseToast(PopupManager.TOAST_TIME));
    }
}

using Container.LoadingSystem;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>
/// The base popup view: a title, a message and up to two buttons. Game time stands still while it is visible,
/// so scaled timers and waits pause behind it.
/// </summary>
public class Popup : Component
{
    public Text? txt_title;
    public Text? txt_msg;
    public Action? obj_listener1;
    public Action? obj_listener2;

    protected override void OnEnable() => OnShown();

    protected override void OnDisable() => OnHidden();

    /// <summary>Runs when the view becomes visible.</summary>
    protected virtual void OnShown() => Time.TimeScale = 0f;

    /// <summary>Runs when the view becomes hidden.</summary>
    protected virtual void OnHidden() => Time.TimeScale = 1f;

    public virtual void Show(PopupData d)
    {
        if (LoadingManager.Instance is { } loading && loading.IsShowLoading())
            loading.HideLoading();
        if (txt_title != null) txt_title.Value = d.title ?? string.Empty;
        if (txt_msg != null) txt_msg.Value = d.msg ?? string.Empty;
        obj_listener1 = d.listener1;
        obj_listener2 = d.listener2;
        GameObject.SetActive(true);
    }

    /// <summary>Whether the view itself is switched visible.</summary>
    public bool IsShowPopup() => GameObject.ActiveSelf;

    /// <summary>Hides the view without running any action.</summary>
    public void ClosePopup()
    {
        Debug.Log("ClosePopup");
        GameObject.SetActive(false);
    }

    /// <summary>The back key (Escape) answers the popup as its refusing button does: button 1, the only or the "no" one.</summary>
    public virtual void OnBackKey() => OnClickBtn1();

    public void OnClickBtn1() => Press(obj_listener1);

    public void OnClickBtn2() => Press(obj_listener2);

    /// <summary>
    /// The action runs while the view is still visible, so a popup it opens replaces this one. The view hides
    /// even when the action fails: a modal left up with game time stopped would leave the app stuck.
    /// </summary>
    void Press(Action? listener)
    {
        PopupSound.Touch();
        try
        {
            listener?.Invoke();
        }
        finally
        {
            GameObject.SetActive(false);
        }
    }
}

using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>
/// A notice with a do-not-show-again box. The box is ticked whenever the popup opens and its state is saved
/// when the popup shows, when it hides and whenever the box is pressed; game time is not stopped.
/// </summary>
public class TogglePopup : Popup
{
    public Toggle? toggle;
    public ToggleType toggleType;

    protected override void OnShown() => saveTogglValue();

    protected override void OnHidden() => saveTogglValue();

    public override void Show(PopupData d)
    {
        toggle?.SetIsOnWithoutNotify(true);
        base.Show(d);
    }

    public void OnClickOKBtn()
    {
        PopupSound.Touch();
        OnClickBtn1();
    }

    public void OnClickToggle()
    {
        Debug.Log("OnClickToggleARWarning");
        PopupSound.Touch();
        saveTogglValue();
    }

    public void saveTogglValue()
    {
        var key = SaveKey(toggleType);
        if (key == null || toggle == null) return;
        PemiLumoSaveData.SetString(key, toggle.IsOn ? PemiLumoText.TRUE : "False");
    }

    /// <summary>The preference key that keeps a toggle type's box, or null for a type that saves nothing.</summary>
    public static string? SaveKey(ToggleType type) => type switch
    {
        ToggleType.ARWarning => PemiLumoSaveData.ARWARNING_POPUP,
        ToggleType.RecordFileDelGuide => PemiLumoSaveData.RECDELWARNING_POPUP,
        _ => null,
    };
}

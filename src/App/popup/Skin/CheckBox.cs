using System.Numerics;
using PemiLumo.Engine;

namespace Container.PopupSystem.Skin;

/// <summary>A check box with a label: pressing the box or its label flips it.</summary>
public sealed class CheckBox : Selectable, IPointerClickHandler
{
    bool _isOn;

    /// <summary>The tick shown while the box is on.</summary>
    public GameObject? gbj_check;

    /// <summary>Runs with the new state after a press flips the box.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without running the listeners (used when a popup opens).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        gbj_check?.SetActive(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        isOn = !isOn;
    }

    internal static CheckBox Build(PopupUi ui, GameObject parent, string name, string label, Vector2 position)
    {
        const int box = 52;
        var row = PopupUi.Box(name, parent, 360, 64, position);
        // The row's picture is transparent but takes the press, so the label is pressable too.
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Clear;
        var off = PopupUi.Box("box", row, box, box, new Vector2(-130, 0));
        PopupUi.Picture(off, ui.Texture("check_off", () => PopupSkin.CheckBox(box, ticked: false)));
        var on = PopupUi.Box("check", off, box, box, Vector2.Zero);
        PopupUi.Picture(on, ui.Texture("check_on", () => PopupSkin.CheckBox(box, ticked: true)));
        PopupUi.Label("label", row, 260, 60, new Vector2(40, 0), 30, PopupUi.Ink, TextAnchor.MiddleLeft);
        row.FindChild("label")!.GetComponent<Text>()!.Value = label;
        var checkBox = row.AddComponent<CheckBox>();
        checkBox.gbj_check = on;
        checkBox.TargetGraphic = off.GetComponent<Image>();
        checkBox.SetIsOnWithoutNotify(false);
        return checkBox;
    }
}

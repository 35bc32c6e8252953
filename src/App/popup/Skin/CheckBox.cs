using System.Numerics;
using PemiLumo.Engine;

namespace Container.PopupSystem.Skin;

/// <summary>Builds the do-not-show-again box: a toggle with its tick picture and a label, all of the row pressable.</summary>
internal static class CheckBox
{
    public static Toggle Build(PopupUi ui, GameObject parent, string name, string label, Vector2 position)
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
        PopupUi.Label("label", row, 260, 60, new Vector2(40, 0), 30, PopupUi.Ink, TextAnchor.MiddleLeft).Value = label;
        var toggle = row.AddComponent<Toggle>();
        toggle.CheckGraphic = on;
        toggle.TargetGraphic = off.GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}

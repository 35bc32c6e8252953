/*
 * Builds a field from a box with a white face, then two labels of equal size, then the InputField
 * that ties them together. The caller gets the InputField and attaches any behaviour itself.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Engine;

namespace UI;

/// <summary>A rounded white entry field with its text and placeholder, in canvas units.</summary>
internal static class TextFieldBuilder
{
    public static InputField Build(GameObject parent, string name, string placeholder, Vector2 position,
        int width, int height, float fontSize, InputContentType type, Color ink)
    {
        var go = PopupUi.Box(name, parent, width, height, position);
        var face = go.AddComponent<Image>();
        face.Color = Color.White;
        // The rounding follows the height: a field 64 high gets a radius of 19.2.
        face.CornerRadius = height * 0.3f;
        face.RaycastTarget = true;
        // Text and hint share size, position and alignment, so typing starts where the hint stood;
        // a width of 340 leaves 300 for both.
        var text = PopupUi.Label("Text", go, width - 40, height, Vector2.Zero, fontSize, ink, TextAnchor.MiddleLeft);
        text.Wrap = false;
        var hint = PopupUi.Label("Placeholder", go, width - 40, height, Vector2.Zero, fontSize, ink.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        hint.Value = placeholder;
        hint.Wrap = false;
        var input = go.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.ContentType = type;
        input.CharacterLimit = 64;
        input.TargetGraphic = face;
        return input;
    }
}

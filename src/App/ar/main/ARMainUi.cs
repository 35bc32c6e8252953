/*
 * Supplies the home screen's builders with textures made from drawn pictures and with ready-made
 * buttons and text bubbles. Both button builders take their picture from Icon, which passes
 * through Texture on first use, so the result is registered with the shared owned collection.
 * Button faces and bubble frames go through Ui instead, under names built from the values that
 * change their look.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Engine;
using SkiaSharp;

namespace UI;

/// <summary>The home screen's pictures as textures, and the builders of its buttons.</summary>
internal sealed class ARMainUi(ARMainArt.Pictures pictures, OwnedTextures owned)
{
    public readonly PopupUi Ui = new();
    public ARMainArt.Pictures Pictures { get; } = pictures;
    readonly Dictionary<Icon, Texture2D> _icons = new();

    /// <summary>A texture of a drawn picture, released with the screen.</summary>
    public Texture2D Texture(ArtPixels pixels, string name) => owned.Add(pixels, name);

    /// <summary>
    /// The texture is made on the first request and kept in _icons, because each call to Texture
    /// adds another entry to owned.
    /// </summary>
    public Texture2D Icon(Icon icon)
    {
        if (!_icons.TryGetValue(icon, out var texture))
            _icons[icon] = texture = Texture(Pictures.Icons[icon], "icon_" + icon);
        return texture;
    }

    /// <summary>A large rounded button with a picture before its label; pressing darkens every picture on it.</summary>
    public Button IconButton(string name, GameObject parent, string label, Icon icon, SKColor face, int width, int height,
        Vector2 position, Action onClick, Vector2? anchor = null)
    {
        var button = Ui.Button(name, parent, label, face, width, height, position, onClick, anchor);
        float iconSize = height * 0.62f;
        // Half the picture plus 6 moves the label right to make room. For height 84 the picture is
        // 52.08 wide and the shift 32.04.
        float shift = iconSize * 0.5f + 6;
        // Label and shadow move by the same amount, otherwise the shadow would come apart from its
        // text.
        foreach (var child in new[] { "label", "label_shadow" })
            if (button.GameObject.FindChild(child) is { } text)
                text.Transform.AnchoredPosition += new Vector2(shift, 0);
        float labelWidth = button.GameObject.FindChild("label")?.GetComponent<Text>()?.PreferredWidth ?? 0;
        // Placed from the label's measured width, so picture and text stay together as a group.
        // With a centred label 100 wide and height 84, the picture spans -84.04 to -31.96 and the
        // shifted text starts at -17.96, a gap of 14. Without a label the width counts as 0.
        var picture = PopupUi.Box("icon", button.GameObject, iconSize, iconSize, new Vector2(-labelWidth / 2f - 8, height * ButtonArt.LipShare * 0.5f));
        PopupUi.Picture(picture, Icon(icon));
        button.GameObject.AddComponent<SpriteButton>();
        return button;
    }

    /// <summary>A round button showing only a picture.</summary>
    public Button RoundButton(string name, GameObject parent, Icon icon, SKColor face, int size, Vector2 position, Action onClick, Vector2? anchor = null)
    {
        var go = PopupUi.Box(name, parent, size, size, position, anchor);
        // The name holds colour and size, the only inputs of the drawing that vary.
        PopupUi.Picture(go, Ui.Texture($"round_{face}_{size}", () => ButtonArt.Rounded(size, size, face)), raycast: true);
        PopupUi.Picture(PopupUi.Box("icon", go, size * 0.58f, size * 0.58f, new Vector2(0, size * ButtonArt.LipShare * 0.5f)), Icon(icon));
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        go.AddComponent<SpriteButton>();
        return button;
    }

    /// <summary>A text on a cream pill, for the lines that guide the child.</summary>
    public Text Bubble(string name, GameObject parent, int width, int height, Vector2 position, float fontSize)
    {
        const float shadowBlur = 6;
        int margin = PanelArt.ShadowMargin(shadowBlur);
        var go = PopupUi.Box(name, parent, width, height, position);
        // The art box is larger than the bubble by the shadow margin on each side, leaving width
        // and height to describe the pill itself.
        PopupUi.Frame(PopupUi.Box("art", go, width + 2 * margin, height + 2 * margin, Vector2.Zero),
            Ui.Frame($"bubble_{height}", () => PanelArt.SlicedPanel(height / 2f, ArtPalette.Cream, ArtPalette.Peach, 4, shadowBlur, height)));
        var text = PopupUi.Label("txt", go, width - 40, height, Vector2.Zero, fontSize, PopupUi.Ink);
        text.Wrap = false;
        return text;
    }
}

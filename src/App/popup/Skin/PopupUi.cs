using System.Numerics;
using PemiLumo.Art;
using PemiLumo.Engine;
using SkiaSharp;

namespace Container.PopupSystem.Skin;

/// <summary>Small builders for the popup views' objects: boxes, pictures, texts and buttons, in canvas units (y up).</summary>
internal sealed class PopupUi
{
    public static readonly Color Ink = Color.FromBytes(0x5A, 0x40, 0x30);
    public static readonly Color TitleInk = Color.FromBytes(0xD0, 0x5E, 0x48);
    public static readonly Color LabelInk = Color.White;

    readonly Dictionary<string, Texture2D> _textures = new();
    readonly Dictionary<string, Sprite> _frames = new();

    /// <summary>One texture per distinct picture, shared by every view that uses it.</summary>
    public Texture2D Texture(string key, Func<ArtPixels> draw)
    {
        if (_textures.TryGetValue(key, out var t)) return t;
        t = draw().ToTexture("popup_" + key);
        _textures[key] = t;
        return t;
    }

    /// <summary>One sliced frame picture per kind, shared by every view and size that uses it.</summary>
    public Sprite Frame(string key, Func<SlicedArt> draw)
    {
        if (_frames.TryGetValue(key, out var sprite)) return sprite;
        sprite = draw().ToSprite("popup_" + key);
        _frames[key] = sprite;
        return sprite;
    }

    /// <summary>An object of a fixed size placed at <paramref name="position"/> from the parent's anchor point.</summary>
    public static GameObject Box(string name, GameObject parent, float width, float height, Vector2 position, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.Transform;
        rt.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>An object covering its whole parent.</summary>
    public static GameObject Fill(string name, GameObject parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        return go;
    }

    public static Image Picture(GameObject go, Texture2D texture, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A sliced frame picture stretched to the object's size.</summary>
    public static Image Frame(GameObject go, Sprite frame, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = frame;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>The dimming layer behind a modal view; it also keeps clicks from the screen below.</summary>
    public static Image Dim(GameObject view, float alpha)
    {
        var image = Fill("dim", view).AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(alpha);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A panel whose visible part is <paramref name="width"/> by <paramref name="height"/> (its shadow reaches beyond).</summary>
    public GameObject Panel(string name, GameObject parent, int width, int height, Vector2 position, bool celebration = false)
    {
        var margin = PopupSkin.PanelMargin;
        var art = Box(name + "_art", parent, width + 2 * margin, height + 2 * margin, position);
        Frame(art, Frame("panel", PopupSkin.SlicedPanel), raycast: true);
        if (celebration)
        {
            // The garland follows the panel's width, so it is a picture of its own laid over the panel's top.
            var garland = Box("garland", art, width + 2 * margin, margin + PopupSkin.GarlandDepth,
                new Vector2(0, -(margin + PopupSkin.GarlandDepth) / 2f), anchor: new Vector2(0.5f, 1f));
            Picture(garland, Texture($"garland_{width}", () => PopupSkin.Garland(width)));
        }
        // Content is laid out on the visible panel, not on the shadowed picture.
        var panel = Box(name, parent, width, height, position + new Vector2(0, PopupSkin.PanelShadowBlur * 0.3f));
        return panel;
    }

    public static Text Label(string name, GameObject parent, float width, float height, Vector2 position, float fontSize,
        Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var text = Box(name, parent, width, height, position, anchor).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        text.Wrap = true;
        text.LineSpacing = 1.15f;
        return text;
    }

    /// <summary>A large rounded button with a label, running <paramref name="onClick"/> when pressed.</summary>
    public Button Button(string name, GameObject parent, string label, SKColor face, int width, int height, Vector2 position,
        Action onClick, Vector2? anchor = null)
    {
        var go = Box(name, parent, width, height, position, anchor);
        Frame(go, Frame($"button_{face}_{height}", () => PopupSkin.SlicedButton(height, face)), raycast: true);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var centre = new Vector2(0, height * ButtonArt.LipShare * 0.5f);
        var size = MathF.Round(height * 0.4f);
        // A darker copy just below the white label keeps it readable on the light faces.
        var shadow = Label("label_shadow", go, width - 24, height, centre + new Vector2(1.5f, -2.5f), size, ArtPalette.Shade(face, -0.45f).ToColor());
        shadow.Wrap = false;
        shadow.Value = label;
        var text = Label("label", go, width - 24, height, centre, size, LabelInk);
        text.Wrap = false;
        text.Value = label;
        return button;
    }
}

using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;
using SkiaSharp;

namespace Container.AudioPlayer;

/// <summary>The pieces both players' views are made of: round icon buttons, the progress slider with its knob, the time texts.</summary>
public static class PlayerViewParts
{
    public const int KNOB = 46;

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    /// <summary>A knob picture of <paramref name="face"/>'s colour for a screen's own handle (see <see cref="AudioControlPanel.ChangeHandleImage"/>).</summary>
    public static RectTransform Handle(Slider slider, OwnedTextures textures, string name, SKColor face)
    {
        var track = slider.FillRect?.Parent?.GameObject ?? slider.GameObject;
        var handle = new GameObject(name, track);
        handle.Transform.AnchorMin = new Vector2(0, 0.5f);
        handle.Transform.AnchorMax = new Vector2(0, 0.5f);
        handle.Transform.SizeDelta = new Vector2(KNOB, KNOB);
        var picture = PopupUi.Fill("img_handle", handle);
        PopupUi.Picture(picture, textures.Add(PlayerArt.Knob(KNOB * 2, face), name));
        HandleAnimation.Add(picture);
        return handle.Transform;
    }

    /// <summary>A progress slider: an invisible hit area around the track, the downloaded share, the played fill and the knob.</summary>
    public static Slider Slider(GameObject parent, OwnedTextures textures, SKColor face, int trackWidth, Vector2 position, out Image buffered, out Image knob)
    {
        var go = PopupUi.Box("obj_slider", parent, trackWidth + KNOB, KNOB + 10, position);
        var hit = go.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = true;
        var slider = go.AddComponent<Slider>();

        var track = PopupUi.Box("track", go, trackWidth, 16, Vector2.Zero);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = ArtPalette.Shade(ArtPalette.Cream, -0.12f).ToColor();
        trackImage.CornerRadius = 8;

        var loaded = PopupUi.Fill("img_buffered", track);
        buffered = loaded.AddComponent<Image>();
        buffered.Color = ArtPalette.Shade(ArtPalette.Cream, -0.22f).ToColor();
        buffered.CornerRadius = 8;
        buffered.FillAmount = 0;

        var fill = PopupUi.Fill("fill", track);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = face.ToColor();
        fillImage.CornerRadius = 8;
        slider.FillRect = fill.Transform;

        slider.HandleRect = Handle(slider, textures, "handle", face);
        knob = slider.HandleRect.GameObject.GetComponentInChildren<Image>()!;
        return slider;
    }

    public static Text Time(GameObject parent, string name, Vector2 position)
    {
        var text = PopupUi.Label(name, parent, 120, 44, position, 28, Ink);
        text.Wrap = false;
        text.Value = AudioControlPanel.ZERO_TIME;
        return text;
    }

    public static Button IconButton(GameObject parent, OwnedTextures textures, string name, PlayerArt.Glyph glyph, SKColor face, int size,
        Vector2 position, Action onClick)
    {
        var go = PopupUi.Box(name, parent, size, size, position);
        PopupUi.Picture(go, textures.Add(PlayerArt.Button(size * 2, face, glyph), name), raycast: true);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>What <see cref="ClipBar"/> made.</summary>
    public sealed record ClipBarParts(OwnedTextures Textures, Text Current, Text Duration, Slider Slider, Button Play, Button Pause);

    /// <summary>
    /// The bar of a player of sound held in memory (a recording): the slider between the two times, and below it
    /// rewind, play or pause and fast-forward, calling <paramref name="jump"/> (true = back) and <paramref name="playPause"/>.
    /// </summary>
    public static ClipBarParts ClipBar(GameObject root, SKColor face, int trackWidth, Action<bool> jump, Action<bool> playPause,
        string currentName, string durationName, string playName, string pauseName)
    {
        const int button = 84, smallButton = 66;
        var textures = root.AddComponent<OwnedTextures>();
        var bar = root.AddComponent<Image>();
        bar.Color = ArtPalette.Cream.ToColor().WithAlpha(0.92f);
        bar.CornerRadius = 40;
        var current = Time(root, currentName, new Vector2(-(trackWidth / 2 + 70), 40));
        var duration = Time(root, durationName, new Vector2(trackWidth / 2 + 70, 40));
        var slider = Slider(root, textures, face, trackWidth, new Vector2(0, 40), out var loaded, out _);
        loaded.GameObject.SetActive(false); // all in memory: nothing to show loading
        var row = new Vector2(0, -34);
        IconButton(root, textures, "btn_rewind", PlayerArt.Glyph.Rewind, face, smallButton, row + new Vector2(-130, 0), () => jump(true));
        var play = IconButton(root, textures, playName, PlayerArt.Glyph.Play, ArtPalette.Coral, button, row, () => playPause(true));
        var pause = IconButton(root, textures, pauseName, PlayerArt.Glyph.Pause, ArtPalette.Coral, button, row, () => playPause(false));
        pause.GameObject.SetActive(false);
        IconButton(root, textures, "btn_fast", PlayerArt.Glyph.Forward, face, smallButton, row + new Vector2(130, 0), () => jump(false));
        return new ClipBarParts(textures, current, duration, slider, play, pause);
    }
}

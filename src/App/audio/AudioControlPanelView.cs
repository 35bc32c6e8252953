/*
 * Assembles the streamed narration's control panel in code and returns it wired but idle. Build
 * adds the AudioControlPanel first, then fills its fields with the parts it creates and hooks
 * their events to its methods, so all behaviour lives in the panel and none here. The bar, the
 * controls and the press blocker are siblings under one root. The panel has no media player yet:
 * its InitControlUI must be called to supply one, show the pause button and lift the blocker.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;
using SkiaSharp;

namespace Container.AudioPlayer;

/// <summary>
/// Builds the narration control panel's objects: a rounded bar holding the progress slider (track, downloaded
/// share, played part, knob) between the two times, and below it rewind, play or pause, fast-forward, the
/// repeat switch and the sign shown while the narration waits for the network.
/// </summary>
public static class AudioControlPanelView
{
    public const int WIDTH = 1040;
    public const int HEIGHT = 170;
    /// <summary>
    /// Also places the two times: each is centred 70 beyond a track end, at 760 / 2 + 70 = 450 left
    /// and right of the middle.
    /// </summary>
    public const int TRACK_WIDTH = 760;
    public const string BUFFERING_TEXT = "이야기를 불러오고 있어요";
    const int BUTTON = 84;
    const int SMALL_BUTTON = 66;

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    /// <summary>The panel under <paramref name="parent"/> at <paramref name="position"/>, its face coloured <paramref name="face"/>.</summary>
    public static AudioControlPanel Build(GameObject parent, Vector2 position, SKColor face, string name = "AudioControlPanel")
    {
        var root = PopupUi.Box(name, parent, WIDTH, HEIGHT, position);
        var textures = root.AddComponent<OwnedTextures>();
        var panel = root.AddComponent<AudioControlPanel>();
        // Slows only the redrawing of knob and clock during play; while paused the panel writes
        // them every frame.
        panel.f_beatPerSecond = MotionBeat.PerSecond;

        var bar = PopupUi.Fill("bar", root);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = ArtPalette.Cream.ToColor().WithAlpha(0.92f);
        barImage.CornerRadius = 40;

        var controls = PopupUi.Fill("controlUI", root);
        // ShowControlUI and HideControlUI switch this object alone, so the bar, its sibling, stays
        // visible when the controls are hidden.
        panel.rTfm_controlUI = controls;

        panel.txt_current = PlayerViewParts.Time(controls, "txt_current", new Vector2(-(TRACK_WIDTH / 2 + 70), 40));
        panel.txt_total = PlayerViewParts.Time(controls, "txt_total", new Vector2(TRACK_WIDTH / 2 + 70, 40));
        panel.obj_slider = PlayerViewParts.Slider(controls, textures, face, TRACK_WIDTH, new Vector2(0, 40), out panel.img_buffered, out var knob);
        panel.img_handle = knob;
        // The panel's own Update moves the slider too; OnSliderChanged seeks only while
        // b_isControlSlider is set, which the press events below take care of.
        panel.obj_slider.OnValueChanged.AddListener(panel.OnSliderChanged);
        // Pressing pauses the sound and marks the drag; releasing resumes only if the pause button
        // is showing, so a paused narration stays paused.
        var press = panel.obj_slider.GameObject.AddComponent<SliderHandleEvents>();
        press.OnHandleDown = panel.OnSliderHandleDown;
        press.OnHandleUp = panel.OnSliderHandleUp;

        // Centre line of the lower row. With sizes 84 and 66, the side buttons at 130 leave a gap
        // of 130 - 42 - 33 = 55.
        var row = new Vector2(0, -34);
        PlayerViewParts.IconButton(controls, textures, "btn_rewind", PlayerArt.Glyph.Rewind, face, SMALL_BUTTON, row + new Vector2(-130, 0), panel.OnClickRewind);
        panel.btn_play = PlayerViewParts.IconButton(controls, textures, "btn_play", PlayerArt.Glyph.Play, ArtPalette.Coral, BUTTON, row, panel.OnClickPlay);
        // Shares the play button's place, so just one of the two may be active; SetPlayVisible
        // swaps them.
        panel.btn_pause = PlayerViewParts.IconButton(controls, textures, "btn_pause", PlayerArt.Glyph.Pause, ArtPalette.Coral, BUTTON, row, panel.OnClickPause);
        panel.btn_pause.GameObject.SetActive(false);
        PlayerViewParts.IconButton(controls, textures, "btn_fast", PlayerArt.Glyph.Forward, face, SMALL_BUTTON, row + new Vector2(130, 0), panel.OnClickFast);
        // The repeat pair also shares one place. A click only changes b_isLooping, and the panel's
        // Update shows the matching button.
        panel.btn_repeat = PlayerViewParts.IconButton(controls, textures, "btn_repeat", PlayerArt.Glyph.Repeat, ArtPalette.Shade(ArtPalette.Cream, -0.25f), SMALL_BUTTON,
            row + new Vector2(400, 0), panel.OnClickRepeat);
        panel.btn_unrepeat = PlayerViewParts.IconButton(controls, textures, "btn_unrepeat", PlayerArt.Glyph.Repeat, ArtPalette.Leaf, SMALL_BUTTON,
            row + new Vector2(400, 0), panel.OnClickUnRepeat);
        panel.btn_unrepeat.GameObject.SetActive(false);

        panel.gbj_buffering = Buffering(controls, row + new Vector2(-360, 0));

        // Until the narration's length is known the controls take no presses.
        var block = PopupUi.Fill("block", root);
        var blocker = block.AddComponent<Image>();
        // Alpha 0 keeps the blocker invisible while it still catches presses.
        blocker.Color = new Color(1, 1, 1, 0);
        blocker.RaycastTarget = true;
        panel.gbj_block = block;
        return panel;
    }

    /// <summary>
    /// Starts hidden; the panel's Update switches it every frame from the opening and buffering
    /// state.
    /// </summary>
    static GameObject Buffering(GameObject parent, Vector2 position)
    {
        var go = PopupUi.Box("gbj_buffering", parent, 260, 60, position);
        var dots = new RectTransform[3];
        Color[] colours = [ArtPalette.Coral.ToColor(), ArtPalette.Honey.ToColor(), ArtPalette.Leaf.ToColor()];
        for (int i = 0; i < 3; i++)
        {
            // Dots 14 wide sit at x = -110, -88 and -66, leaving 8 between them; a corner radius
            // of 7, half the width, makes them round.
            var dot = PopupUi.Box("dot" + (i + 1), go, 14, 14, new Vector2(-110 + i * 22, 0));
            var image = dot.AddComponent<Image>();
            image.Color = colours[i];
            image.CornerRadius = 7;
            dots[i] = dot.Transform;
        }
        var spinner = go.AddComponent<Container.LoadingSystem.LoadingSpinner>();
        spinner.arr_dots = dots;
        spinner.f_hopHeight = 8;
        var label = PopupUi.Label("txt_buffering", go, 190, 50, new Vector2(30, 0), 20, Ink);
        label.Value = BUFFERING_TEXT;
        go.SetActive(false);
        return go;
    }
}

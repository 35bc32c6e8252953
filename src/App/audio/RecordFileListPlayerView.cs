/*
 * Assembles the player under one root object and returns it wired up. The root carries the
 * AudioSource, the loading controller and the player; PlayerViewParts.ClipBar makes the bar, whose
 * buttons call the player's methods. Loading the recordings and starting the first clip are left
 * to the caller.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using SkiaSharp;

namespace Container.AudioPlayer;

/// <summary>
/// Builds the recordings' list player: the clip player's bar (slider between the times, rewind, play or pause,
/// fast-forward) with the repeat switch, over the controller that loads the recordings.
/// </summary>
public static class RecordFileListPlayerView
{
    public const int WIDTH = 1040;
    public const int HEIGHT = 170;
    /// <summary>
    /// ClipBar sets the time texts 760 / 2 + 70 = 450 from the middle, each 120 wide, so they reach
    /// 510 of the 520 that half of WIDTH gives.
    /// </summary>
    public const int TRACK_WIDTH = 760;
    const int SMALL_BUTTON = 66;

    public static RecordFileListPlayer Build(GameObject parent, Vector2 position, SKColor face, string name = "obj_recordFilePlayer")
    {
        var root = PopupUi.Box(name, parent, WIDTH, HEIGHT, position);
        // Added before the player, whose GetComponent then finds this source instead of adding
        // another.
        root.AddComponent<AudioSource>();
        var controller = root.AddComponent<RecordFileController>();
        var player = root.AddComponent<RecordFileListPlayer>();
        player.obj_control = controller;
        var parts = PlayerViewParts.ClipBar(root, face, TRACK_WIDTH, player.MoveToTimeOnTrack, player.PlayPause,
            "currentTimeText", "currentDurationText", "btn_play", "btn_pause");
        (player.currentTimeText, player.currentDurationText, player.progressSlider) = (parts.Current, parts.Duration, parts.Slider);
        (player.btn_play, player.btn_pause) = (parts.Play, parts.Pause);
        player.f_beatPerSecond = MotionBeat.PerSecond;
        player.handle = parts.Slider.HandleRect;
        parts.Slider.OnValueChanged.AddListener(player.OnSliderChanged);

        var row = new Vector2(0, -34);
        var textures = parts.Textures;
        // Both repeat buttons sit on one spot and call ChangeRepeat; the player's Update shows one
        // of them.
        player.btn_repeat = PlayerViewParts.IconButton(root, textures, "btn_repeat", PlayerArt.Glyph.Repeat, ArtPalette.Shade(ArtPalette.Cream, -0.25f), SMALL_BUTTON,
            row + new Vector2(400, 0), player.ChangeRepeat);
        player.btn_unrepeat = PlayerViewParts.IconButton(root, textures, "btn_unrepeat", PlayerArt.Glyph.Repeat, ArtPalette.Leaf, SMALL_BUTTON,
            row + new Vector2(400, 0), player.ChangeRepeat);
        // Repeat starts off, so this one stays hidden until Update takes over.
        player.btn_unrepeat.GameObject.SetActive(false);
        return player;
    }
}

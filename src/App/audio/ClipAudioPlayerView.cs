using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using SkiaSharp;

namespace Container.AudioPlayer;

/// <summary>
/// Builds the clip player's objects: a rounded bar with the progress slider between the two times, and
/// below it rewind, play or pause and fast-forward. The bar is the player's root, hidden until shown.
/// </summary>
public static class ClipAudioPlayerView
{
    public const int WIDTH = 900;
    public const int HEIGHT = 170;
    public const int TRACK_WIDTH = 640;

    /// <summary>The player under <paramref name="parent"/> at <paramref name="position"/>, its face coloured <paramref name="face"/>.</summary>
    public static ClipAudioPlayer Build(GameObject parent, Vector2 position, SKColor face, string name = "ClipAudioPlayer")
    {
        var holder = new GameObject(name, parent);
        holder.AddComponent<AudioSource>();
        var player = holder.AddComponent<ClipAudioPlayer>();
        var root = PopupUi.Box("root", holder, WIDTH, HEIGHT, position);
        player.root = root;
        var parts = PlayerViewParts.ClipBar(root, face, TRACK_WIDTH, player.MoveToTimeOnTrack, player.PlayPause,
            "mCurrentTimeText", "mCurrentDurationText", "playButton", "pauseButton");
        (player.mCurrentTimeText, player.mCurrentDurationText, player.mProgressSlider) = (parts.Current, parts.Duration, parts.Slider);
        (player.playButton, player.pauseButton) = (parts.Play, parts.Pause);
        player.f_beatPerSecond = MotionBeat.PerSecond;
        player.handle = parts.Slider.HandleRect;
        parts.Slider.OnValueChanged.AddListener(_ => player.OnChangeTrackProgress());
        root.SetActive(false);
        return player;
    }
}

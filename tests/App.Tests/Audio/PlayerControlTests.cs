/*
 * Drives the narration panel, the clip player and the streaming player frame by frame in a booted
 * app. Two clocks matter: Seconds steps frames at 60 to the second without waiting, while Until
 * also lets real time pass for the media's worker. Narration builds a panel on a playing 55-second
 * file, and PlayTo brings it to a known position before a test acts. The clip test goes on into
 * the retry popup, and the last test checks which request the streaming player holds.
 */
using System.Numerics;
using Container.AudioPlayer;
using Container.PopupSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Art;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Audio;

/// <summary>
/// The narration panel over a real media player and the clip player over a real source, in the running app
/// (for its popups), on the null backend's clock: jumps, the slider's limit, and the clip's end.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerControlTests : IDisposable
{
    readonly BootedApp _app = new();
    readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-players-").FullName;

    /// <summary>
    /// The popups are awaited before each test, since the clip test reads PopupManager.Instance
    /// without a wait of its own.
    /// </summary>
    public PlayerControlTests() => Until(() => PopupManager.Instance != null, "the popups");

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Converts app time to whole frames: 0.6 seconds is 36 frames, however long they take to run.
    /// </summary>
    void Seconds(double s) => _app.Step((int)Math.Round(s * 60));

    /// <summary>Frames until <paramref name="done"/>, within seconds of real time: the media's worker runs on the wall clock.</summary>
    void Until(Func<bool> done, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"not reached within {seconds} s: {what}");
            _app.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A 55-second narration file and the panel driving it.</summary>
    (AudioControlPanel Panel, MediaPlayer Media) Narration()
    {
        string file = SoundFiles.Write(Path.Combine(_dir, "story.wav"), 8000, 8000 * 55, i => 0.2f * MathF.Sin(i * 0.3f));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = AudioControlPanelView.Build(canvas, Vector2.Zero, ArtPalette.Apricot);
        var media = new GameObject("media", canvas).AddComponent<MediaPlayerComponent>().Player;
        media.Open(file);
        // The panel is handed the media only after its length is known.
        Until(() => media.HasMetaData, "the narration's length");
        panel.InitControlUI(media);
        media.Play();
        return (panel, media);
    }

    void PlayTo(MediaPlayer media, double seconds)
    {
        media.Seek(seconds * 1000);
        // Waiting 100 ms beyond the target shows that the seek has landed and that playback moves
        // on from there.
        Until(() => media.CurrentTimeMs >= seconds * 1000 + 100, $"playing at {seconds} s");
    }

    [Theory]
    [InlineData(7.0, false, 0.0)]    // back ten seconds from 7 s: the start
    [InlineData(25.0, false, 15.0)]
    [InlineData(25.0, true, 35.0)]
    [InlineData(50.0, true, 55.0)]   // on ten seconds from 50 s of 55: the end
    public void The_jumps_move_ten_seconds_and_stop_at_either_end(double from, bool forward, double expected)
    {
        var (panel, media) = Narration();
        PlayTo(media, from);
        if (forward) panel.OnClickFast();
        else panel.OnClickRewind();
        _app.Step();
        // At the end the player may already have finished, so either that or a position in the
        // last half second passes.
        if (expected >= 55) Assert.True(media.IsFinished || media.CurrentTimeMs >= 54_500, $"at {media.CurrentTimeMs} ms");
        else Assert.InRange(media.CurrentTimeMs / 1000, expected, expected + 0.6);
    }

    [Fact]
    public void Jumps_do_nothing_while_the_narration_is_paused()
    {
        var (panel, media) = Narration();
        PlayTo(media, 20);
        media.Pause();
        // Taken after the pause, so an exact comparison is possible: neither jump nor the frame
        // that follows may move it.
        double at = media.CurrentTimeMs;
        panel.OnClickFast();
        panel.OnClickRewind();
        _app.Step();
        Assert.Equal(at, media.CurrentTimeMs);
    }

    [Fact]
    public void A_slider_limit_puts_the_knob_back_and_does_not_seek()
    {
        var (panel, media) = Narration();
        // The limit is in seconds, like the slider's value.
        panel.f_limitTime = 30;
        PlayTo(media, 10);
        var slider = panel.obj_slider!;
        // The values are set between handle down and handle up, as in a user's drag.
        panel.OnSliderHandleDown();
        slider.Value = 40;
        // The knob is back at the limit as soon as the value is set, before a frame runs.
        Assert.Equal(30, slider.Value);
        _app.Step(3);
        // The media stays near its 10 seconds: a value past the limit is dropped, not turned into
        // a seek to the limit.
        Assert.True(media.CurrentTimeMs < 30_000, $"sought past the limit, to {media.CurrentTimeMs} ms");
        slider.Value = 20;
        _app.Step(3);
        Assert.InRange(media.CurrentTimeMs / 1000, 20, 20.5);
        panel.OnSliderHandleUp();
        _app.Step(10);
        Assert.True(media.IsPlaying);
    }

    [Fact]
    public void A_clip_ends_at_its_last_whole_second_asks_once_and_listening_again_starts_over()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var player = ClipAudioPlayerView.Build(canvas, Vector2.Zero, ArtPalette.Leaf);
        // 8000 * 128 / 10 is 102400 samples, which at 8000 per second last 12.8 s; the player
        // shows this as 00:12.
        var clip = AudioClip.Create("recording", 8000 * 128 / 10, 1, 8000)!; // 12.8 s
        player.SetAudioClip(clip);
        player.ShowClipAudioPlayer(true);
        Assert.Equal("00:12", player.mCurrentDurationText!.Value);
        player.PlayPause(true);

        Until(() => player.b_isFinish, "the clip's end");
        // The end comes at 12 whole seconds, not at 12.8, so the source may stand anywhere between
        // the two.
        Assert.InRange(player.mAudioSource!.time, 12.0f, 12.8f);
        Assert.Equal(UtilitsAP.PlayerState.End, player._playerState);
        // Calls the end a second time by hand; the single "OnEndAudioListen" entry checked below
        // proves that it was ignored.
        player.MoveToTimeOnTrack(isPrev: false); // a second end does nothing
        // Gives the retry popup 36 frames to appear before it is checked.
        Seconds(0.6);
        Assert.Equal(PopupType.RETRY_PEMI, PopupManager.Instance!.obj_myPopupType);
        Assert.True(PopupManager.Instance.IsShow());
        Assert.Single(_app.Log, l => l == "OnEndAudioListen");

        ((RetryPopup)PopupManager.Instance.currentPopup!).OnClickRetryBtn();
        // Retry clears the finished flag, returns the state to Ready and rewinds the source to 0.
        Assert.False(player.b_isFinish);
        Assert.Equal(UtilitsAP.PlayerState.Ready, player._playerState);
        Assert.Equal(0f, player.mAudioSource.time);
    }

    [Fact]
    public void The_screens_first_request_is_kept_until_cleaned()
    {
        string first = SoundFiles.Write(Path.Combine(_dir, "first.wav"), 8000, 8000 * 5, i => 0.2f * MathF.Sin(i * 0.3f));
        string second = SoundFiles.Write(Path.Combine(_dir, "second.wav"), 8000, 8000 * 5, i => 0.2f * MathF.Sin(i * 0.5f));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var streaming = new GameObject("StreamingAudioPlayer", canvas).AddComponent<StreamingAudioPlayer>();
        streaming.obj_player = new GameObject("MediaPlayer", streaming.GameObject).AddComponent<MediaPlayerComponent>();
        streaming.obj_basicControls = AudioControlPanelView.Build(canvas, Vector2.Zero, ArtPalette.Apricot);
        int ready = 0;
        // The listener both counts and starts playback, so ready tells how often the first request
        // was prepared.
        streaming.Play(first, MediaLocation.AbsolutePathOrURL, () => { ready++; streaming.PlayAudio(); }, null);
        Until(() => ready == 1, "the first narration ready");

        // Without a clean in between, this call prepares the first request again: the path stays
        // the first file's, and the count reaches 2 although null was passed as listener here.
        streaming.Play(second, MediaLocation.AbsolutePathOrURL, null, null);
        Assert.Contains(_app.Log, l => l == "CurrentSettings is not null");
        Assert.Equal(first, streaming.obj_player.Player.MediaPath);
        Until(() => ready == 2, "the first narration ready again, with its own listener");

        // Dropping the kept settings is what lets the next Play take its own path.
        streaming.CleanCurrentSetting();
        streaming.Play(second, MediaLocation.AbsolutePathOrURL, null, null);
        Assert.Equal(second, streaming.obj_player.Player.MediaPath);
        // A local file is not watched for buffering: the watch ends at once without a report.
        Until(() => streaming.obj_player.Player.HasMetaData, "the second narration's length");
        Seconds(0.5);
        Assert.DoesNotContain(_app.Log, l => l == "Buffer not changed...");
    }
}

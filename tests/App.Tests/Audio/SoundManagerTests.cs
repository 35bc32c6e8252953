/*
 * Plays sounds through the manager, steps a headless engine forward and then reads three places
 * that have to agree: the manager's playing and looping lists, its "sound_" child objects and the
 * mixer's voices. xUnit makes a new instance of the class for each test, so the constructor gives
 * each one its own engine and manager, and Dispose ends them. Sound time moves only when frames
 * are stepped, so an assertion straight after a call sees the state before any time has passed.
 */
using Container.AudioPlayer;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Audio;

/// <summary>The sound manager on the headless engine: sounds run on the null backend's clock, one frame at a time.</summary>
[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly TempEngine _engine;
    private readonly SoundManager _manager;

    public SoundManagerTests()
    {
        _engine = new TempEngine(audio: TestAudio.Null);
        _manager = SoundManagerSetup.Create(new GameObject("Container"));
        _engine.Runtime.Step();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.2 s is 12 frames and 0.15 s is 9.
    /// Rounding rather than cutting keeps a product that lands just under a whole number from
    /// losing a frame.
    /// </summary>
    private void Seconds(double s) => _engine.Runtime.Step((int)Math.Round(s * 60));

    /// <summary>
    /// Counts the manager's direct children by name, "sound_" followed by the enum member's name.
    /// Destroyed objects are left out, so one that is still listed as a child does not count as a
    /// sound.
    /// </summary>
    private int Objects(AudioClipType type) =>
        _manager.GameObject.Transform.Children.Count(c => c.GameObject.Name == "sound_" + type && !c.GameObject.IsDestroyed);

    [Fact]
    public void A_second_touch_while_the_first_sounds_is_ignored_and_the_object_goes_when_it_ends()
    {
        _manager.Play(AudioClipType.touch);
        _engine.Runtime.Step();
        _manager.Play(AudioClipType.touch);
        Assert.Equal(1, Objects(AudioClipType.touch));
        Assert.Single(_manager.playingAudioSources);

        // Twelve frames go well past the click's five or six, so the sound has ended and its
        // object, list entry and voice must all be gone.
        Seconds(0.2); // the click lasts 0.09 s
        Assert.Equal(0, Objects(AudioClipType.touch));
        Assert.Empty(_manager.playingAudioSources);
        Assert.Equal(0, AudioSystem.Mixer.VoiceCount);

        // Played again after its end, the same type gets an object once more: only a sound still
        // running blocks a repeat.
        _manager.Play(AudioClipType.touch);
        Assert.Equal(1, Objects(AudioClipType.touch));
    }

    [Fact]
    public void Music_loops_until_stopped_and_a_plain_request_only_clears_its_loop_flag()
    {
        _manager.Play(AudioClipType.main_bgm_01, true, 0);
        // 1200 frames pass while the tune is 960 long, so a source that is still playing must have
        // gone round.
        Seconds(20); // longer than the 16 s tune
        var music = Assert.Single(_manager.loopingAudioSources);
        Assert.True(music.audioSource.isPlaying);

        // Asking for running music without the loop argument makes no second object; it reaches
        // the existing one and switches its loop flag off.
        _manager.Play(AudioClipType.main_bgm_01);
        Assert.Equal(1, Objects(AudioClipType.main_bgm_01));
        Assert.False(_manager.GetSoundInfo(AudioClipType.main_bgm_01)!.loop);

        _manager.PauseAllPlayingSound(true);
        Assert.True(music.audioSource.isPaused);
        // The position is compared exactly, since a paused source must not advance at all during
        // the 60 frames that follow.
        float held = music.audioSource.time;
        Seconds(1);
        Assert.Equal(held, music.audioSource.time);
        _manager.PauseAllPlayingSound(false);
        Seconds(0.5);
        Assert.True(music.audioSource.time > held);

        _manager.Stop(AudioClipType.main_bgm_01);
        Assert.Empty(_manager.loopingAudioSources);
        Assert.Equal(0, Objects(AudioClipType.main_bgm_01));
    }

    [Fact]
    public void Stop_all_before_a_scene_switch_silences_everything()
    {
        _manager.Play(AudioClipType.main_bgm_01, true, 0);
        _manager.Play(AudioClipType.popup_storyComplete);
        _manager.Play(AudioClipType.touch, false, 0.5f);
        _engine.Runtime.Step();
        // The touch delayed by half a second already holds a voice after one frame, which makes
        // three together with the music and the jingle.
        Assert.Equal(3, AudioSystem.Mixer.VoiceCount);

        _manager.StopAllPlayingSound();

        Assert.Empty(_manager.playingAudioSources);
        Assert.Empty(_manager.loopingAudioSources);
        // Looks at every child rather than at the three types played, so an object left over under
        // another name would fail too.
        Assert.DoesNotContain(_manager.GameObject.Transform.Children, c => !c.GameObject.IsDestroyed);
        Assert.Equal(0, AudioSystem.Mixer.VoiceCount);
    }

    [Fact]
    public void A_delayed_touch_starts_half_a_second_later()
    {
        _manager.Play(AudioClipType.touch, false, 0.5f);
        var source = _manager.playingAudioSources[0].audioSource;
        // 24 frames stay short of the 30-frame delay: the source is listed but its position is
        // still 0. The 9 frames below bring the total to 33, just past the start.
        Seconds(0.4);
        Assert.Equal(0f, source.time);
        Assert.Single(_manager.playingAudioSources);
        Seconds(0.15);
        Assert.True(source.time > 0, "the delayed sound did not start");
    }

    [Fact]
    public void Music_switch_on_twice_starts_the_music_once_and_off_stops_it()
    {
        _manager.SetSoundTypeOnOff(SoundManager.SoundType.BGM, true);
        _manager.SetSoundTypeOnOff(SoundManager.SoundType.BGM, true);
        Assert.Equal(1, Objects(AudioClipType.main_bgm_01));
        Assert.True(_manager.IsBGMOn);

        _manager.Play(AudioClipType.touch);
        // Only the music goes. The touch is still there because no frame has run since it was
        // played, so it cannot have ended by itself.
        _manager.SetSoundTypeOnOff(SoundManager.SoundType.BGM, false);
        Assert.Equal(0, Objects(AudioClipType.main_bgm_01));
        Assert.Equal(1, Objects(AudioClipType.touch));
    }

    [Fact]
    public void A_paused_effect_is_kept_and_resumes()
    {
        _manager.Play(AudioClipType.popup_storyComplete);
        // The jingle plays 0.3 s before the pause and 0.2 s after it. If paused time counted, it
        // would have ended during the 2 s and left the list.
        Seconds(0.3);
        _manager.PauseAllPlayingSound(true);
        Seconds(2); // longer than the jingle
        var sound = Assert.Single(_manager.playingAudioSources);
        _manager.PauseAllPlayingSound(false);
        Seconds(0.2);
        Assert.True(sound.audioSource.isPlaying);
    }

    [Fact]
    public void Mute_by_id_and_the_system_switch()
    {
        _manager.Play(AudioClipType.main_bgm_01, true, 0);
        // The id is the enum member's name as text. This mute sets the volume of that sound's
        // source, while the system switch below sets the mixer's master volume.
        _manager.mute("main_bgm_01");
        Assert.Equal(0f, _manager.loopingAudioSources[0].audioSource.volume);
        _manager.turnOn("main_bgm_01");
        Assert.Equal(1f, _manager.loopingAudioSources[0].audioSource.volume);

        _manager.MuteSystem();
        Assert.Equal(0f, AudioSystem.Mixer.MasterVolume);
        _manager.TurnOnSystem();
        Assert.Equal(1f, AudioSystem.Mixer.MasterVolume);
    }

    [Fact]
    public void Button_sound_plays_on_click_and_logs_without_a_manager()
    {
        var button = new GameObject("btn_ok").AddComponent<Button>();
        button.GameObject.AddComponent<ButtonSoundEffect>().audioType = AudioClipType.touch_back_home;
        _engine.Runtime.Step();
        button.OnClick.Invoke();
        Assert.Equal(1, Objects(AudioClipType.touch_back_home));

        // With the manager's object destroyed and 60 frames run, the second click finds no manager
        // and must log that instead of throwing.
        _manager.GameObject.Destroy();
        Seconds(1);
        button.OnClick.Invoke();
        Assert.Contains("SoundManager is null", _engine.Log);
    }
}

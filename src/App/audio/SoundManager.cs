/*
 * Keeps each sound it starts as a PlayingSound in one of two lists, one-shots in
 * playingAudioSources and loops in loopingAudioSources. Play looks up the entry, refuses one
 * already listed, and builds the child object; Update sweeps out one-shots that ended, while loops
 * stay until a Stop. The Stop methods go through StopWhere, and both ways of removal use
 * DestroySound. SetSoundTypeOnOff starts or stops a whole category. The lists are made in Awake
 * and the ids in Start, so entries have to be in soundInfos before Start.
 */
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.AudioPlayer;

/// <summary>
/// Plays the app's effects and background music by <see cref="AudioClipType"/>. Each request gets a short-lived
/// child object with its own source; a sound never overlaps itself. Lives in the Container scene.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance { get; private set; }

    public enum SoundType
    {
        SoundEffect = 0,
        BGM = 1,
    }

    /// <summary>One sound the scene provides.</summary>
    public sealed class SoundInfo
    {
        /// <summary>The clip's name, filled in when the manager starts.</summary>
        public string id = "";
        public AudioClip? audioClip;
        public AudioClipType audioClipType;
        public SoundType type;
        public bool playAndLoopOnStart;
        public bool loop;
        public float playDelay;
        public float clipVolume = 1f;
    }

    /// <summary>
    /// Holds the shared SoundInfo entry, not a copy, so later changes to the entry show through
    /// sounds already playing.
    /// </summary>
    public sealed class PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
    {
        public SoundInfo soundInfo = soundInfo;
        public AudioSource audioSource = audioSource;
    }

    /// <summary>The sound entries, given by the scene.</summary>
    public List<SoundInfo> soundInfos = [];

    public List<PlayingSound> playingAudioSources = null!;
    public List<PlayingSound> loopingAudioSources = null!;

    public bool IsBGMOn { get; private set; }
    public bool IsSoundEffectsOn { get; private set; }
    public bool IsOnPlayingSoundCheck { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        playingAudioSources = [];
        loopingAudioSources = [];
    }

    protected override void Start()
    {
        // The clip's name becomes the id that mute, turnOn and the duplicate test compare.
        foreach (var info in soundInfos) info.id = info.audioClip?.Name ?? "";
        IsOnPlayingSoundCheck = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!IsOnPlayingSoundCheck) return;
        // The index moves on when a sound stays: after RemoveAt(1) the former item 2 is at 1 and
        // is looked at next.
        for (int i = 0; i < playingAudioSources.Count;)
        {
            var sound = playingAudioSources[i];
            // A paused one-shot is still wanted: only a source that ended goes.
            if (sound.audioSource.IsDestroyed || !sound.audioSource.isPlaying && !sound.audioSource.isPaused)
            {
                DestroySound(sound);
                playingAudioSources.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    public void Play(AudioClipType type) => Play(type, false, 0);

    public void Play(AudioClipType audioType, bool loop, float playDelay)
    {
        var info = GetSoundInfo(audioType);
        if (info is null) return;
        // Written to the shared entry ahead of the duplicate test, so a refused request still
        // changes the loop value that PauseAllPlayingSound reads.
        info.loop = loop;
        info.playDelay = playDelay;
        // A second request for a sound still in either list is dropped, not restarted.
        if (IsDuplicatSound(info.id)) return;

        var soundObject = new GameObject("sound_" + audioType, GameObject);
        var source = soundObject.AddComponent<AudioSource>();
        source.clip = info.audioClip;
        source.loop = loop;
        source.time = 0;
        source.volume = info.clipVolume;
        if (playDelay > 0) source.PlayDelayed(playDelay);
        else source.Play();

        (loop ? loopingAudioSources : playingAudioSources).Add(new PlayingSound(info, source));
    }

    public void Stop(AudioClipType type) => StopWhere(s => s.soundInfo.audioClipType == type);

    public void Stop(SoundType type) => StopWhere(s => s.soundInfo.type == type);

    /// <summary>
    /// Each Stop removes at least the first item, along with any others of its type, so both loops
    /// run out.
    /// </summary>
    public void StopAllPlayingSound()
    {
        while (playingAudioSources.Count > 0) Stop(playingAudioSources[0].soundInfo.audioClipType);
        while (loopingAudioSources.Count > 0) Stop(loopingAudioSources[0].soundInfo.audioClipType);
    }

    /// <summary>Pauses or resumes every sound whose entry was last requested without loop.</summary>
    public void PauseAllPlayingSound(bool isPause)
    {
        foreach (var sound in playingAudioSources.Concat(loopingAudioSources))
        {
            if (sound.soundInfo.loop) continue;
            if (isPause) sound.audioSource.Pause();
            else sound.audioSource.UnPause();
        }
    }

    /// <summary>
    /// An unchanged value returns early, so switching on twice does not restart the music. On
    /// starts the entries with playAndLoopOnStart; off stops whatever is listed in the category,
    /// one-shots included.
    /// </summary>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        if (type == SoundType.BGM)
        {
            if (IsBGMOn == isOn) return;
            IsBGMOn = isOn;
        }
        else
        {
            if (IsSoundEffectsOn == isOn) return;
            IsSoundEffectsOn = isOn;
        }
        if (isOn) PlayAtStart(type);
        else Stop(type);
    }

    private void PlayAtStart(SoundType type)
    {
        foreach (var info in soundInfos.ToArray())
            if (info.type == type && info.playAndLoopOnStart) Play(info.audioClipType, true, 0);
    }

    /// <summary>
    /// The first match wins, so a second entry of the same type cannot be reached by type; null if
    /// there is none.
    /// </summary>
    public SoundInfo? GetSoundInfo(AudioClipType audioType) => soundInfos.FirstOrDefault(s => s.audioClipType == audioType);

    public SoundInfo? GetSoundInfo(string id) => soundInfos.FirstOrDefault(s => s.id == id);

    public bool IsDuplicatSound(string id) =>
        playingAudioSources.Any(s => s.soundInfo.id == id) || loopingAudioSources.Any(s => s.soundInfo.id == id);

    /// <summary>
    /// Acts on sounds now in the lists; the next Play of the same entry starts at its clipVolume
    /// again.
    /// </summary>
    public void mute(string id) => SetVolume(id, 0f);

    public void turnOn(string id) => SetVolume(id, 1f);

    /// <summary>The app's overall output volume to 0.</summary>
    public void MuteSystem() => AudioSystem.Mixer.MasterVolume = 0f;

    public void TurnOnSystem() => AudioSystem.Mixer.MasterVolume = 1f;

    private void SetVolume(string id, float volume)
    {
        foreach (var sound in playingAudioSources.Concat(loopingAudioSources))
            if (sound.soundInfo.id == id) sound.audioSource.volume = volume;
    }

    private void StopWhere(Func<PlayingSound, bool> match)
    {
        // Both lists are searched, since the same type can have been started as a loop or as a
        // one-shot.
        foreach (var list in new[] { playingAudioSources, loopingAudioSources })
        {
            for (int i = 0; i < list.Count;)
            {
                if (!match(list[i])) { i++; continue; }
                DestroySound(list[i]);
                list.RemoveAt(i);
            }
        }
    }

    private static void DestroySound(PlayingSound sound)
    {
        // The source may be gone already, together with its object; taking the entry off its list
        // is the caller's part.
        if (sound.audioSource.IsDestroyed) return;
        sound.audioSource.Stop();
        sound.audioSource.GameObject.Destroy();
    }
}

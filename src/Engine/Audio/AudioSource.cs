namespace PemiLumo.Engine.Audio;

/// <summary>
/// Plays a clip from its object: play (now or after a delay), stop, pause, resume, loop, volume, time.
/// Many sources sound at once through the mixer; a source leaves the mix when it is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly ClipVoice _voice = new();
    private double _delayLeft = -1;
    private bool _inMixer;

    public AudioClip? clip
    {
        get => _voice.Clip;
        set { if (!ReferenceEquals(_voice.Clip, value)) { _voice.Clip = value; _delayLeft = -1; } }
    }

    public bool loop
    {
        get => _voice.Loop;
        set => _voice.Loop = value;
    }

    public float volume
    {
        get => _voice.Volume;
        set => _voice.Volume = value;
    }

    /// <summary>Place between the speakers, -1 (left) to 1 (right); 0, the default, is full level on both.</summary>
    public float panStereo
    {
        get => _voice.Pan;
        set => _voice.Pan = value;
    }

    /// <summary>Position in seconds.</summary>
    public float time
    {
        get => _voice.Time;
        set => _voice.Time = value;
    }

    public int timeSamples
    {
        get => _voice.TimeSamples;
        set => _voice.TimeSamples = value;
    }

    /// <summary>Sounding now, or waiting out a play delay; false when paused or ended.</summary>
    public bool isPlaying => _delayLeft >= 0 || _voice.IsPlaying;

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool isPaused => _voice.IsPaused;

    public void Play()
    {
        _delayLeft = -1;
        EnterMixer();
        _voice.Play();
    }

    /// <summary>Starts after <paramref name="seconds"/> of real time (frames keep counting behind a paused game).</summary>
    public void PlayDelayed(float seconds)
    {
        if (!(seconds > 0)) { Play(); return; }
        _voice.Stop();
        EnterMixer();
        _delayLeft = seconds;
    }

    public void Stop()
    {
        _delayLeft = -1;
        _voice.Stop();
    }

    public void Pause() => _voice.Pause();

    public void UnPause() => _voice.Resume();

    protected internal override void Update()
    {
        if (_delayLeft < 0) return;
        _delayLeft -= Time.UnscaledDeltaTime;
        if (_delayLeft < 0)
        {
            _delayLeft = -1;
            _voice.Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        LeaveMixer();
    }

    protected internal override void OnDestroy() => LeaveMixer();

    private void EnterMixer()
    {
        if (_inMixer) return;
        AudioSystem.Mixer.Add(_voice);
        _inMixer = true;
    }

    private void LeaveMixer()
    {
        if (!_inMixer) return;
        AudioSystem.Mixer.Remove(_voice);
        _inMixer = false;
    }
}

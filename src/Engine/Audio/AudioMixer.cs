namespace PemiLumo.Engine.Audio;

/// <summary>Sums every active voice into the output buffer; the audio thread calls <see cref="Render"/>.</summary>
public sealed class AudioMixer
{
    private readonly object _gate = new();
    private MixerVoice[] _voices = [];
    private volatile float _masterVolume = 1f;
    private long _framesRendered;
    private int _outputLosses;

    /// <summary>The app's overall output volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Frames rendered so far: the mixer's own clock.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    public int VoiceCount => Volatile.Read(ref _voices).Length;

    /// <summary>How many times the device this mixer played into went away; media players watch it to report the loss.</summary>
    public int OutputLosses => Volatile.Read(ref _outputLosses);

    internal void NoteOutputLost() => Interlocked.Increment(ref _outputLosses);

    /// <summary>Called by the audio thread with every rendered buffer (level meters, tests).</summary>
    public event Action<ReadOnlyMemory<float>, int>? Rendered;

    public void Add(MixerVoice voice)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_voices, voice) >= 0) return;
            _voices = [.. _voices, voice];
        }
    }

    public void Remove(MixerVoice voice)
    {
        lock (_gate) _voices = Array.FindAll(_voices, v => !ReferenceEquals(v, voice));
    }

    public void Render(Span<float> output, int channels, int rate)
    {
        output.Clear();
        var voices = Volatile.Read(ref _voices);
        foreach (var voice in voices)
        {
            try
            {
                if (!voice.MixInto(output, channels, rate)) Remove(voice);
            }
            catch (Exception)
            {
                // A faulty voice must never take the audio thread down; it leaves the mix.
                Remove(voice);
            }
        }
        float master = _masterVolume;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
        Interlocked.Add(ref _framesRendered, output.Length / channels);
        var listeners = Rendered;
        if (listeners is not null) listeners(output.ToArray(), channels);
    }
}

/*
 * Adds a clip's sound to the output by walking a fractional read position through its frames. The
 * control methods only set the flags and the position; MixInto reads them, mixes and moves the
 * position on. One lock guards that state for a whole mix block, so a control call made during a
 * block is heard from the next one.
 */
namespace PemiLumo.Engine.Audio;

/// <summary>Plays a clip: play, stop, pause, resume, loop, volume and position; resampled to the output rate as it plays.</summary>
public sealed class ClipVoice : MixerVoice
{
    private readonly object _gate = new();
    private AudioClip? _clip;
    private double _position;   // in source frames
    private bool _playing;
    private bool _paused;

    public ClipVoice(AudioClip? clip = null) => _clip = clip;

    public AudioClip? Clip
    {
        get => _clip;
        set { lock (_gate) { _clip = value; _position = 0; _playing = false; _paused = false; } }
    }

    public bool Loop { get; set; }

    /// <summary>True while it is sounding: started, not paused, not ended.</summary>
    public bool IsPlaying { get { lock (_gate) return _playing && !_paused; } }

    public bool IsPaused { get { lock (_gate) return _playing && _paused; } }

    /// <summary>Position in seconds of the clip.</summary>
    public float Time
    {
        get { lock (_gate) return _clip is null ? 0 : (float)(_position / _clip.Frequency); }
        // Math.Max keeps the upper bound at 0 for an empty clip, since Math.Clamp throws when max
        // is below min.
        set { lock (_gate) if (_clip is not null) _position = Math.Clamp(value * (double)_clip.Frequency, 0, Math.Max(0, _clip.Samples - 1)); }
    }

    /// <summary>Position in frames of the clip.</summary>
    public int TimeSamples
    {
        get { lock (_gate) return (int)_position; }
        set { lock (_gate) if (_clip is not null) _position = Math.Clamp(value, 0, Math.Max(0, _clip.Samples - 1)); }
    }

    /// <summary>Starts from the current position (from the start when it had ended).</summary>
    public void Play()
    {
        lock (_gate)
        {
            if (_clip is null || _clip.Samples == 0) return;
            // The end is noticed only at the next output frame, so between blocks the position can
            // rest at or past it.
            if (_position >= _clip.Samples) _position = 0;
            _playing = true;
            _paused = false;
        }
    }

    public void Stop() { lock (_gate) { _playing = false; _paused = false; _position = 0; } }

    public void Pause() { lock (_gate) if (_playing) _paused = true; }

    public void Resume() { lock (_gate) _paused = false; }

    internal override bool MixInto(Span<float> output, int channels, int rate)
    {
        lock (_gate)
        {
            var clip = _clip;
            if (!_playing || _paused || clip is null) return true;
            // Source frames per output frame: a 44100 Hz clip at 48000 Hz gives 0.91875.
            double step = clip.Frequency / (double)rate;
            float gain = Volume;
            Span<float> gains = stackalloc float[channels];
            for (int c = 0; c < channels; c++) gains[c] = gain * ChannelGain(c, channels);
            long frames = clip.Samples;
            var src = clip.Data.AsSpan();
            int outFrames = output.Length / channels;
            for (int f = 0; f < outFrames; f++)
            {
                if (_position >= frames)
                {
                    if (!Loop) { _playing = false; _position = 0; break; }
                    // Subtracting keeps the fraction, so the loop stays in step: 100.4 in a
                    // 100-frame clip goes on at 0.4.
                    _position -= frames;
                }
                if (gain > 0)
                    for (int c = 0; c < channels; c++)
                        output[f * channels + c] += gains[c] * Sample(src, clip.Channels, frames, _position, c, channels, Loop);
                // Moves on at zero gain too, so a muted clip keeps its time and still ends.
                _position += step;
            }
            return true;
        }
    }
}

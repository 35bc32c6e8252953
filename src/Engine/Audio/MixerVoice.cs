namespace PemiLumo.Engine.Audio;

/// <summary>One sound the mixer adds into the output; rendered on the audio thread, steered from the main thread.</summary>
public abstract class MixerVoice
{
    private volatile float _volume = 1f;
    private volatile float _pan;
    private float _leftGain = 1f, _rightGain = 1f;

    /// <summary>Linear gain, 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Place between the speakers, -1 (left) to 1 (right); 0 sounds at full level on both (<see cref="PanLaw"/>).</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            (_leftGain, _rightGain) = PanLaw.Gains(_pan);
        }
    }

    /// <summary>Gain of output channel <paramref name="channel"/> from the pan (channels past the first two are not panned).</summary>
    internal float ChannelGain(int channel, int channels) =>
        channels < 2 ? 1f : channel switch { 0 => Volatile.Read(ref _leftGain), 1 => Volatile.Read(ref _rightGain), _ => 1f };

    /// <summary>Adds this voice into <paramref name="output"/> (interleaved, <paramref name="channels"/>, <paramref name="rate"/> Hz).</summary>
    /// <returns>false when the voice has ended for good and can leave the mixer.</returns>
    internal abstract bool MixInto(Span<float> output, int channels, int rate);

    /// <summary>Linear-interpolated read of one frame of <paramref name="src"/> at fractional frame <paramref name="pos"/>, mapped to the output channel.</summary>
    internal static float Sample(ReadOnlySpan<float> src, int srcChannels, long frames, double pos, int outChannel, int outChannels, bool wrap)
    {
        long i0 = (long)pos;
        float t = (float)(pos - i0);
        long i1 = i0 + 1;
        if (i1 >= frames) i1 = wrap ? 0 : frames - 1;
        if (srcChannels == 1 || outChannels == 1 && srcChannels == 1)
            return Lerp(src[(int)i0], src[(int)i1], t);
        if (outChannels == 1)
        {
            float a = 0, b = 0;
            for (int c = 0; c < srcChannels; c++) { a += src[(int)(i0 * srcChannels + c)]; b += src[(int)(i1 * srcChannels + c)]; }
            return Lerp(a, b, t) / srcChannels;
        }
        int ch = outChannel % srcChannels;
        return Lerp(src[(int)(i0 * srcChannels + ch)], src[(int)(i1 * srcChannels + ch)], t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

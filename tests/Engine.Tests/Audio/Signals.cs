/*
 * Makes sine tones, packs them as clips or WAV bytes, and measures sound that has been through
 * files or devices. Samples of several channels are interleaved, while the measuring methods
 * expect a single channel, which Mono takes out of a clip. DominantFrequency scans with Power;
 * Envelope reduces a signal to one Rms value per window, and BestCorrelation slides two such
 * envelopes over each other. Nothing here keeps state between calls.
 */
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>Test signals and the measurements made on them (frequency, presence, correlation).</summary>
internal static class Signals
{
    public static float[] Tone(double hz, double seconds, int rate, int channels = 1, float amplitude = 0.5f)
    {
        // The cast cuts off fractions: 0.5 s at 11025 Hz gives 5512 frames.
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
            for (int c = 0; c < channels; c++) data[i * channels + c] = v;
        }
        return data;
    }

    public static AudioClip Clip(float[] data, int channels, int rate, string name = "tone")
    {
        // Create takes the length per channel, whereas data.Length counts the samples of all
        // channels.
        var clip = AudioClip.Create(name, data.Length / channels, channels, rate)!;
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>Writes 16-bit PCM WAV bytes.</summary>
    public static byte[] Wav(float[] data, int channels, int rate)
    {
        var bytes = new byte[WavHeader.Size + data.Length * 2];
        WavHeader.Write(bytes, rate, channels, data.Length * 2);
        for (int i = 0; i < data.Length; i++)
        {
            short s = WavHeader.ToPcm16(data[i]);
            // WAV stores samples little-endian, so the low byte goes first.
            bytes[WavHeader.Size + 2 * i] = (byte)s;
            bytes[WavHeader.Size + 2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    /// <summary>Goertzel power of one frequency in a mono signal.</summary>
    public static double Power(ReadOnlySpan<float> x, int rate, double hz)
    {
        double w = 2 * Math.PI * hz / rate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // For a sine of amplitude A at hz this is about A * A * N / 4, for example 1000 for 0.5
        // over 16000 samples. It grows with the length, so compare only spans of equal length. An
        // empty span gives 0.
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / Math.Max(1, x.Length);
    }

    /// <summary>The strongest frequency between 100 and 4000 Hz, at 5 Hz resolution.</summary>
    public static double DominantFrequency(ReadOnlySpan<float> x, int rate)
    {
        double best = 0, bestHz = 0;
        for (double hz = 100; hz <= 4000; hz += 5)
        {
            double p = Power(x, rate, hz);
            // The strict comparison makes silence return 0 Hz, and the lower frequency wins a tie.
            if (p > best) { best = p; bestHz = hz; }
        }
        return bestHz;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>Best normalised cross-correlation of two envelopes over lags 0..maxLag (b delayed against a).</summary>
    public static (double Correlation, int Lag) BestCorrelation(float[] a, float[] b, int maxLag)
    {
        double best = -1;
        int bestLag = 0;
        for (int lag = 0; lag <= maxLag; lag++)
        {
            int n = Math.Min(a.Length, b.Length - lag);
            if (n <= 0) break;
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < n; i++) { ab += a[i] * b[i + lag]; aa += a[i] * a[i]; bb += b[i + lag] * b[i + lag]; }
            // Dividing by the energy of the overlap cancels differences in gain. The floor keeps a
            // silent overlap from dividing by zero; it scores 0. Without any overlap the result
            // stays at -1.
            double c = ab / Math.Sqrt(Math.Max(1e-12, aa * bb));
            if (c > best) { best = c; bestLag = lag; }
        }
        return (best, bestLag);
    }

    /// <summary>RMS per window of <paramref name="window"/> samples: a shape that survives gain and phase differences.</summary>
    public static float[] Envelope(ReadOnlySpan<float> x, int window)
    {
        // An incomplete last window is dropped: 52919 samples in windows of 220 give 240 values
        // and leave 119 samples out.
        var env = new float[x.Length / window];
        for (int i = 0; i < env.Length; i++) env[i] = (float)Rms(x.Slice(i * window, window));
        return env;
    }

    public static float[] Mono(AudioClip clip)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        if (clip.Channels == 1) return all;
        var mono = new float[clip.Samples];
        // Takes the first channel only; the channels are not averaged.
        for (int i = 0; i < clip.Samples; i++) mono[i] = all[i * clip.Channels];
        return mono;
    }
}

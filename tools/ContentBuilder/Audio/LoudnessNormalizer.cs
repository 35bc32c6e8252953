namespace PemiLumo.ContentBuilder.Audio;

/// <summary>
/// Encodes a narration at one loudness (EBU R128's -16 LUFS for speech heard on small speakers), measured
/// on the MP3 as a player decodes it: the encoder's low pass takes some loudness away, so the gain is
/// corrected until the decoded file measures right. A look-ahead peak limiter keeps the gain from clipping
/// (the synthetic voice's peaks sit near full scale already). The same input gives the same bytes.
/// </summary>
public static class LoudnessNormalizer
{
    public const double TargetLufs = -16;
    /// <summary>Sample peaks stay under -2 dBFS, leaving room for the MP3 encoder's overshoot (up to 1.5 dB at this rate).</summary>
    public const double CeilingDbfs = -2;
    /// <summary>Close enough to the target (a tenth of what a listener can tell apart).</summary>
    private const double ToleranceLu = 0.05;
    private const int MaxPasses = 4;
    private const double LookAheadSeconds = 0.004;

    /// <summary>The MP3 of <paramref name="clip"/> brought to <see cref="TargetLufs"/>; a silent clip is encoded as it is.</summary>
    public static byte[] Encode(PcmClip clip, Func<PcmClip, byte[]> encode)
    {
        var x = new double[clip.Samples.Length];
        for (int i = 0; i < x.Length; i++) x[i] = clip.Samples[i] / 32768.0;
        double measured = LoudnessMeter.Integrated(x, PcmClip.SampleRate);
        if (double.IsNegativeInfinity(measured)) return encode(clip);
        double gainDb = Quantised(TargetLufs - measured);
        byte[] mp3 = [];
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            mp3 = encode(ToClip(Limited(x, gainDb)));
            double error = TargetLufs - LoudnessMeter.Integrated(Decoded(mp3), PcmClip.SampleRate);
            if (Math.Abs(error) < ToleranceLu) break;
            gainDb += Quantised(error);
        }
        return mp3;
    }

    private static PcmClip ToClip(double[] y)
    {
        var samples = new short[y.Length];
        for (int i = 0; i < y.Length; i++) samples[i] = (short)Math.Clamp(Math.Round(y[i] * 32768.0), short.MinValue, short.MaxValue);
        return new PcmClip(samples);
    }

    private static double[] Decoded(byte[] mp3)
    {
        using var file = new NLayer.MpegFile(new MemoryStream(mp3));
        var all = new List<double>();
        var buffer = new float[8192];
        int n;
        while ((n = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < n; i++) all.Add(buffer[i]);
        return [.. all];
    }

    /// <summary>Gains in steps of 1/100 dB, so a last-digit difference in the measurement cannot change a sample.</summary>
    private static double Quantised(double db) => Math.Round(db * 100) / 100;

    /// <summary>
    /// The sound times the gain, with each peak over the ceiling brought down: the needed gain per sample,
    /// its minimum over the look-ahead window either side, then averaged over the same window, which keeps
    /// every sample under the ceiling while the gain moves smoothly over a few milliseconds.
    /// </summary>
    private static double[] Limited(double[] x, double gainDb)
    {
        double gain = Math.Pow(10, gainDb / 20), ceiling = Math.Pow(10, CeilingDbfs / 20);
        int n = x.Length, w = Math.Max(1, (int)Math.Round(LookAheadSeconds * PcmClip.SampleRate));
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double peak = Math.Abs(x[i]) * gain;
            need[i] = peak > ceiling ? ceiling / peak : 1;
        }
        var least = SlidingMinimum(need, w);
        var smooth = new double[n];
        double sum = 0;
        int count = 0;
        for (int i = -w; i < n + w; i++)
        {
            if (i + w < n) { sum += least[i + w]; count++; }
            if (i - w - 1 >= 0) { sum -= least[i - w - 1]; count--; }
            if (i >= 0 && i < n) smooth[i] = sum / count;
        }
        var y = new double[n];
        for (int i = 0; i < n; i++) y[i] = x[i] * gain * Math.Min(smooth[i], need[i]);
        return y;
    }

    /// <summary>The minimum of <paramref name="v"/> over [i - w, i + w] for every i (monotone queue).</summary>
    private static double[] SlidingMinimum(double[] v, int w)
    {
        int n = v.Length;
        var result = new double[n];
        var queue = new int[n];
        int head = 0, tail = 0, next = 0;
        for (int i = 0; i < n; i++)
        {
            int reach = Math.Min(n - 1, i + w);
            for (; next <= reach; next++)
            {
                while (tail > head && v[queue[tail - 1]] >= v[next]) tail--;
                queue[tail++] = next;
            }
            while (queue[head] < i - w) head++;
            result[i] = v[queue[head]];
        }
        return result;
    }
}

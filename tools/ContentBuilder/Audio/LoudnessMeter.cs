namespace PemiLumo.ContentBuilder.Audio;

/// <summary>
/// Integrated loudness of a mono sound in LUFS, as EBU R128 measures it (ITU-R BS.1770): K-weighting
/// (a high shelf for the head's effect, then a high pass), the mean square over 400 ms blocks every
/// 100 ms, an absolute gate at -70 LUFS and a relative gate 10 LU under the gated mean. Silence
/// (the child's turns) is gated out, so it does not pull the level of the speech down.
/// </summary>
public static class LoudnessMeter
{
    private const double AbsoluteGate = -70, RelativeGate = -10;

    /// <summary>The loudness, or <see cref="double.NegativeInfinity"/> for a sound with no block above the absolute gate.</summary>
    public static double Integrated(ReadOnlySpan<double> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        int block = (int)Math.Round(0.4 * sampleRate), step = (int)Math.Round(0.1 * sampleRate);
        var powers = new List<double>();
        if (weighted.Length < block)
        {
            if (weighted.Length > 0) powers.Add(MeanSquare(weighted, 0, weighted.Length));
        }
        else
        {
            for (int start = 0; start + block <= weighted.Length; start += step) powers.Add(MeanSquare(weighted, start, block));
        }
        var loud = powers.Where(p => Lufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) + RelativeGate;
        var gated = loud.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double MeanSquare(double[] x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        return sum / count;
    }

    /// <summary>The two K-weighting stages, designed for <paramref name="rate"/> by the bilinear transform.</summary>
    private static double[] KWeighted(ReadOnlySpan<double> x, int rate)
    {
        // Stage 1: high shelf, +4 dB above about 1.7 kHz.
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: high pass at about 38 Hz.
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        double d = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / d, (1 - k / q + k * k) / d);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Next(shelf.Next(x[i]));
        return y;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}

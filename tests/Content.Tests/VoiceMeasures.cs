/*
 * Measures sound in two unrelated ways that share no state. Loudness pipes an MP3 through an
 * ffmpeg process, which must be on the path, and reads two numbers from the summary it prints to
 * standard error. MedianPitch works in this process on decoded samples, scoring each frame by how
 * well it matches itself one period later.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace PemiLumo.Content.Tests;

/// <summary>Measures of built sound made independently of the builder: loudness by ffmpeg's EBU R128 meter, pitch by autocorrelation.</summary>
public static partial class VoiceMeasures
{
    /// <summary>Integrated loudness (LUFS) and sample peak (dBFS) of an MP3, as ffmpeg's ebur128 filter reports them.</summary>
    public static (double Lufs, double PeakDb) Loudness(byte[] mp3)
    {
        var psi = new ProcessStartInfo("ffmpeg", "-hide_banner -nostats -f mp3 -i pipe:0 -af ebur128=peak=sample -f null -")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Both outputs are drained before the input is written: with a full, unread pipe ffmpeg
        // would block, and this thread would then block on its own write.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        p.StandardInput.BaseStream.Write(mp3);
        // Closing the pipe marks the end of the input; without it ffmpeg would wait for more and
        // never exit.
        p.StandardInput.Close();
        p.WaitForExit();
        string text = err.Result;
        // The filter also logs running values in the same form, so matching starts at the final
        // summary.
        var summary = text[text.LastIndexOf("Summary:", StringComparison.Ordinal)..];
        return (Number(IntegratedLine().Match(summary)), Number(PeakLine().Match(summary)));
    }

    private static double Number(Match m) =>
        m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("ffmpeg gave no measure");

    [GeneratedRegex(@"I:\s+(-?[0-9.]+) LUFS")]
    private static partial Regex IntegratedLine();

    [GeneratedRegex(@"Peak:\s+(-?[0-9.inf]+) dBFS")]
    private static partial Regex PeakLine();

    /// <summary>Median fundamental frequency (Hz) of the voiced 40 ms frames between two times; 0 when none is voiced.</summary>
    public static double MedianPitch(ContentReader.Decoded sound, double from, double to)
    {
        // At 48000 Hz a frame is 1920 samples and the lags run from 80 (600 Hz) to 685 (about 70
        // Hz).
        int rate = sound.SampleRate, frame = rate / 25, minLag = rate / 600, maxLag = rate / 70;
        var pitches = new List<double>();
        // Frames overlap by half, and each needs maxLag samples beyond its end because x[i + lag]
        // reads past the frame.
        for (int start = (int)(from * rate); start + frame + maxLag < Math.Min(sound.Samples.Length, (int)(to * rate)); start += frame / 2)
        {
            var x = sound.Samples.AsSpan(start, frame + maxLag);
            double energy = 0;
            for (int i = 0; i < frame; i++) energy += x[i] * x[i];
            if (energy / frame < 1e-4) continue; // a pause
            double best = 0;
            int bestLag = 0;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double r = 0, e = 0;
                for (int i = 0; i < frame; i++) { r += x[i] * x[i + lag]; e += x[i + lag] * x[i + lag]; }
                // Dividing by the energy of both stretches makes the score independent of
                // loudness; the tiny term avoids dividing by zero.
                double c = r / Math.Sqrt(energy * e + 1e-12);
                if (c > best) { best = c; bestLag = lag; }
            }
            // A weak best match counts as unvoiced. A best lag of 240 at 48000 Hz gives 200 Hz.
            if (best > 0.6) pitches.Add(rate / (double)bestLag);
        }
        if (pitches.Count == 0) return 0;
        pitches.Sort();
        return pitches[pitches.Count / 2];
    }
}

using PemiLumo.ContentBuilder.Art;

namespace PemiLumo.ContentBuilder.Audio;

/// <summary>
/// Composes the calm background music a child records over: a pentatonic melody in soft triangle
/// tones over a sine bass and pad, a whole number of bars so that it loops without a seam.
/// </summary>
public static class MusicComposer
{
    public const int Bars = 24;
    private const int BeatsPerBar = 4;

    // Major pentatonic degrees in semitones over two octaves.
    private static readonly int[] Scale = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21];
    private static readonly double[] Roots = [220.0, 246.94, 261.63, 293.66, 196.0];
    // Bar roots of one four-bar phrase as scale steps: I, VI, IV, V-ish colours that stay calm.
    private static readonly int[][] Progressions = [[0, 9, 5, 7], [0, 5, 9, 7], [0, 7, 9, 5], [0, 4, 5, 7]];

    /// <summary>Tempo in beats per minute chosen for a seed; with <see cref="Bars"/> bars this gives 68 to 87 seconds.</summary>
    public static int Tempo(ulong seed) => 66 + (int)(seed % 19);

    public static PcmClip Compose(ulong seed)
    {
        var rng = new SeededRandom(seed);
        var bpm = Tempo(seed);
        var beat = 60.0 / bpm;
        var total = (int)Math.Round(Bars * BeatsPerBar * beat * PcmClip.SampleRate);
        var mix = new float[total];
        var root = rng.Pick(Roots);
        var progression = rng.Pick(Progressions);

        // Two melodic phrases, each repeated with a small variation, so the tune is memorable but not mechanical.
        var phraseA = Phrase(rng);
        var phraseB = Phrase(rng);
        var order = new[] { phraseA, phraseB, phraseA, Vary(phraseB, rng), phraseA, Vary(phraseA, rng) };
        double t = 0;
        foreach (var phrase in order)
        {
            foreach (var (degree, beats) in phrase)
            {
                if (degree >= 0) AddTone(mix, t, beats * beat * 0.95, root * Semitones(Scale[degree]), 0.30f, Wave.Triangle, 0.02, 0.9);
                t += beats * beat;
            }
        }
        for (int bar = 0; bar < Bars; bar++)
        {
            var start = bar * BeatsPerBar * beat;
            var barRoot = root / 2 * Semitones(progression[bar % 4]);
            AddTone(mix, start, 2 * beat, barRoot, 0.22f, Wave.Sine, 0.05, 1.6);
            AddTone(mix, start + 2 * beat, 2 * beat, barRoot, 0.18f, Wave.Sine, 0.05, 1.6);
            AddTone(mix, start, BeatsPerBar * beat, barRoot * 2 * Semitones(7), 0.07f, Wave.Sine, 0.6, 4);
            AddTone(mix, start, BeatsPerBar * beat, barRoot * 2 * Semitones(4), 0.05f, Wave.Sine, 0.6, 4);
        }
        return ToPcm(mix, 0.45f);
    }

    private static (int Degree, int Beats)[] Phrase(SeededRandom rng)
    {
        // Four bars of four beats; notes of one or two beats, moving by small steps, ending on the tonic.
        var notes = new List<(int, int)>();
        int degree = rng.Next(2, 6), beats = 0;
        while (beats < 14)
        {
            var len = rng.Chance(0.3) && beats % 2 == 0 ? 2 : 1;
            if (rng.Chance(0.08)) notes.Add((-1, len)); else notes.Add((degree, len));
            beats += len;
            degree = Math.Clamp(degree + rng.Pick(new[] { -2, -1, -1, 1, 1, 2, 0 }), 0, Scale.Length - 1);
        }
        notes.Add((rng.Chance(0.5) ? 5 : 0, 16 - beats));
        return notes.ToArray();
    }

    private static (int, int)[] Vary((int Degree, int Beats)[] phrase, SeededRandom rng) =>
        phrase.Select((n, i) => i < phrase.Length - 1 && n.Degree >= 0 && rng.Chance(0.3)
            ? (Math.Clamp(n.Degree + rng.Pick(new[] { -1, 1 }), 0, Scale.Length - 1), n.Beats) : (n.Degree, n.Beats)).ToArray();

    private static double Semitones(int n) => Math.Pow(2, n / 12.0);

    private enum Wave { Sine, Triangle }

    /// <summary>Adds a tone with a soft attack and an exponential decay; a short release avoids clicks.</summary>
    private static void AddTone(float[] mix, double start, double duration, double hz, float level, Wave wave, double attack, double decay)
    {
        int from = (int)(start * PcmClip.SampleRate);
        int count = (int)(duration * PcmClip.SampleRate);
        const double release = 0.08;
        for (int i = 0; i < count && from + i < mix.Length; i++)
        {
            var tt = i / (double)PcmClip.SampleRate;
            var env = Math.Min(1, tt / attack) * Math.Exp(-tt / decay) * Math.Min(1, (duration - tt) / release);
            var phase = hz * tt % 1.0;
            var v = wave == Wave.Sine ? Math.Sin(2 * Math.PI * phase) : 1 - 4 * Math.Abs(phase - 0.5);
            mix[from + i] += (float)(v * env * level);
        }
    }

    private static PcmClip ToPcm(float[] mix, float peak)
    {
        var max = mix.Max(Math.Abs);
        var gain = max > 0 ? peak / max : 0;
        var fade = (int)(0.05 * PcmClip.SampleRate);
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, mix.Length - 1 - i) / (float)fade);
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * gain * edge, -1f, 1f) * short.MaxValue);
        }
        return new PcmClip(samples);
    }
}

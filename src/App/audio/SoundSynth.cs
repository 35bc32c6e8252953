using PemiLumo.Engine.Audio;

namespace Container.AudioPlayer;

/// <summary>
/// The app's own effects and background music, synthesised at load time: soft sine and bell tones with
/// gentle envelopes, nothing sharp, so they suit small children. Each clip is named after its type.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    public static AudioClip Create(AudioClipType type) => type switch
    {
        AudioClipType.touch => Touch(),
        AudioClipType.popup_alert => Chime(type, [(1318.5, 0), (1046.5, 0.12)], 0.7),
        AudioClipType.popup_exit_logout => Chime(type, [(784.0, 0), (523.3, 0.16)], 0.8),
        AudioClipType.popup_storyComplete => Jingle(),
        AudioClipType.touch_ar_voca => Chime(type, [(1046.5, 0), (1568.0, 0.07)], 0.45),
        AudioClipType.touch_back_home => Chime(type, [(1568.0, 0), (1046.5, 0.07)], 0.45),
        AudioClipType.main_bgm_01 => CalmMelody(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no sound for this type"),
    };

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    private static AudioClip ToClip(AudioClipType type, float[] data)
    {
        var clip = AudioClip.Create(type.ToString(), data.Length, 1, Rate)!;
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A bell-like note: a sine with two soft partials, quick attack, exponential decay.</summary>
    private static void Bell(float[] into, double hz, double start, double length, double gain, double decay)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            double t = i / (double)Rate;
            double attack = Math.Min(1, t / 0.006);
            double release = Math.Min(1, (count - i) / (0.02 * Rate));
            double env = attack * release * Math.Exp(-t * decay);
            double v = Math.Sin(2 * Math.PI * hz * t) + 0.25 * Math.Sin(2 * Math.PI * hz * 2 * t) + 0.08 * Math.Sin(2 * Math.PI * hz * 3.01 * t);
            into[from + i] += (float)(gain * env * v / 1.33);
        }
    }

    /// <summary>A soft, short "tock": a low sine pop with a little bright tick on top.</summary>
    private static AudioClip Touch()
    {
        var d = Buffer(0.09);
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate;
            double attack = Math.Min(1, t / 0.002);
            double body = Math.Sin(2 * Math.PI * (700 - 2500 * t) * t) * Math.Exp(-t * 55);
            double tick = Math.Sin(2 * Math.PI * 1900 * t) * Math.Exp(-t * 140);
            d[i] = (float)(attack * (0.45 * body + 0.15 * tick));
        }
        return ToClip(AudioClipType.touch, d);
    }

    private static AudioClip Chime(AudioClipType type, (double Hz, double At)[] notes, double seconds)
    {
        var d = Buffer(seconds);
        foreach (var (hz, at) in notes) Bell(d, hz, at, seconds - at, 0.32, 7);
        return ToClip(type, d);
    }

    /// <summary>Rising C major arpeggio ending on a held chord with a sparkle: "well done".</summary>
    private static AudioClip Jingle()
    {
        var d = Buffer(1.8);
        double[] arpeggio = [523.3, 659.3, 784.0, 1046.5];
        for (int i = 0; i < arpeggio.Length; i++) Bell(d, arpeggio[i], i * 0.13, 1.8 - i * 0.13, 0.22, 3.5);
        foreach (double hz in new[] { 1318.5, 1568.0, 2093.0 }) Bell(d, hz, 0.62, 1.1, 0.08, 5);
        return ToClip(AudioClipType.popup_storyComplete, d);
    }

    /// <summary>
    /// 16 bars of a slow music-box tune over soft pad chords (C–Am–F–G), 16 s; every note ends inside
    /// the loop, so it repeats without a click.
    /// </summary>
    private static AudioClip CalmMelody()
    {
        const double beat = 0.5;
        const int bars = 8, beatsPerBar = 4;
        double total = bars * beatsPerBar * beat;
        var d = Buffer(total);
        double[][] chords = [[261.6, 329.6, 392.0], [220.0, 261.6, 329.6], [174.6, 220.0, 261.6], [196.0, 246.9, 293.7]];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            double start = bar * beatsPerBar * beat, length = beatsPerBar * beat;
            foreach (double hz in chord) Pad(d, hz / 2, start, length, 0.07);
        }
        // The tune: scale degrees of C major pentatonic, one note per beat, rests as 0.
        int[] tune = [5, 3, 5, 6, 5, 3, 2, 0, 3, 1, 3, 5, 3, 2, 1, 0, 1, 2, 3, 5, 6, 5, 3, 0, 2, 3, 2, 1, 2, 0, 1, 0];
        double[] pentatonic = [0, 523.3, 587.3, 659.3, 698.5, 784.0, 880.0];
        for (int i = 0; i < tune.Length; i++)
            if (tune[i] > 0) Bell(d, pentatonic[tune[i]], i * beat, beat * 1.9 > total - i * beat ? total - i * beat : beat * 1.9, 0.16, 3.2);
        return ToClip(AudioClipType.main_bgm_01, d);
    }

    /// <summary>A warm held tone that swells in and fades out within its length.</summary>
    private static void Pad(float[] into, double hz, double start, double length, double gain)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Sin(Math.PI * i / count);
            double v = Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(2 * Math.PI * hz * 2 * t + 0.5 * Math.Sin(2 * Math.PI * 0.5 * t));
            into[from + i] += (float)(gain * env * env * v);
        }
    }
}

/*
 * Runs espeak-ng once per call and turns the WAV from its standard output into a clip.
 */
namespace PemiLumo.ContentBuilder.Audio;

/// <summary>Korean speech from espeak-ng, returned as trimmed PCM.</summary>
public sealed class SpeechSynthesizer(ExternalTool espeak)
{
    public PcmClip Speak(string text, Voice voice)
    {
        // "--" ends the options, so text starting with a hyphen is still spoken.
        var wav = espeak.Run(["-v", voice.Name, "-s", voice.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-p", voice.Pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stdout", "--", text]);
        var clip = PcmClip.FromWav(wav).Trimmed();
        // Trimming empties a clip whose samples all stay within ±300, so near-silence fails too.
        if (clip.Samples.Length == 0) throw new Pipeline.BuildException($"espeak-ng produced no sound for \"{text}\"");
        return clip;
    }
}

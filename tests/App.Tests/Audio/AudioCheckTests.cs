/*
 * Calls AudioCheck.Run inside the test process and reads its report from a StringWriter. One test
 * plays a tone into the virtual microphone of the sound server and checks devices, file, length
 * and level; the other uses null audio and expects a failure without a recording.
 */
using Container.MicRecordSystem;
using PemiLumo.Engine.Audio;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Names_the_devices_records_two_seconds_and_reports_the_level()
    {
        SoundFiles.EnsureSoundServer();
        // Six seconds, because the tone starts before the check and must outlast its start-up and
        // the two recorded seconds.
        string tone = SoundFiles.Write(Path.Combine(_dir, "tone.wav"), 11025, 11025 * 6, i => 0.5f * (float)Math.Sin(2 * Math.PI * 500 * i / 11025));

        // Someone speaks into the microphone for the whole check.
        using var speaker = SoundFiles.SoundServer($"--play-into-mic \"{tone}\"");
        using var output = new StringWriter();
        int code = AudioCheck.Run(_dir, output);
        speaker.WaitForExit(10_000);

        string text = output.ToString();
        Assert.True(code == 0, text);
        Assert.Contains("output: PemiLumo_output", text);
        Assert.Contains("input: Monitor of PemiLumo_virtual_microphone", text);
        // Single also demands that exactly one line names the recorded file.
        string recorded = text.Split('\n').Single(l => l.StartsWith("recorded: "))["recorded: ".Length..].Trim();
        Assert.Equal(Path.Combine(_dir, AudioCheck.FileName), recorded);
        var clip = AudioClipLoader.FromFile(recorded).Clip!;
        Assert.Equal(11025, clip.Frequency);
        Assert.InRange(clip.Length, 1.9, 2.2);
        var level = System.Text.RegularExpressions.Regex.Match(text, @"peak (-?[\d.]+) dBFS, RMS (-?[\d.]+) dBFS");
        Assert.True(level.Success, text);
        // The tone's amplitude of 0.5 is a peak of about -6 dBFS, inside the range. The invariant
        // culture keeps the decimal point readable under any system locale.
        Assert.InRange(double.Parse(level.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), -20, 0);
    }

    [Fact]
    public void Without_sound_output_it_fails_with_a_plain_reason()
    {
        using var output = new StringWriter();
        Assert.NotEqual(0, AudioCheck.Run(_dir, output, useNullAudio: true));
        Assert.StartsWith("no sound output:", output.ToString().Trim());
        Assert.False(File.Exists(Path.Combine(_dir, AudioCheck.FileName)));
    }
}

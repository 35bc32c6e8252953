/*
 * Runs microphone capture against a real device: sound is played into the sink whose monitor is
 * that microphone, and what was captured is measured. One test goes through WavFileRecorder to a
 * finished file that is loaded back; the two others use Microphone and its clip in memory. The
 * captured sound has an unknown delay, so the tests compare loudness shape, frequency and length
 * instead of single samples. The device is shared by the whole collection, so each test ends its
 * own capture.
 */
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

[Collection("audio device")]
public sealed class RecorderDeviceTests(AudioDeviceFixture device) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-rec-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A spoken-like pattern: tone bursts of different pitch and length with gaps.</summary>
    private static float[] Pattern(int rate)
    {
        var parts = new List<float>();
        (double Hz, double Seconds)[] bursts = [(0, 0.3), (500, 0.4), (0, 0.2), (900, 0.25), (0, 0.35), (650, 0.6), (0, 0.3)];
        // Zero hertz stands for silence. The parts add up to 2.4 s, and their uneven lengths keep
        // a wrongly shifted envelope from matching as well as the right one.
        foreach (var (hz, s) in bursts) parts.AddRange(hz == 0 ? new float[(int)(s * rate)] : Signals.Tone(hz, s, rate, 1, 0.6f));
        return [.. parts];
    }

    [Fact]
    public void Wav_played_into_the_microphone_is_recorded_with_the_same_shape()
    {
        var reference = Pattern(22050);
        string input = Path.Combine(_dir, "input.wav");
        File.WriteAllBytes(input, Signals.Wav(reference, 1, 22050));
        string target = Path.Combine(_dir, "take.wav");

        Assert.False(device.Backend.IsNull);
        using var recorder = new WavFileRecorder { SampleRate = 11025, DeviceName = device.Microphone };
        Assert.True(recorder.Start(target), recorder.LastError);
        SoundServer.PlayIntoMic(input);
        // The sound has left the player; its tail is in the file once 0.3 s more of the microphone has been written.
        long afterPlay = recorder.SamplesWritten;
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten >= afterPlay + 11025 * 3 / 10, 10_000), "the recording stalled");
        Assert.True(recorder.Stop(), recorder.LastError);

        Assert.False(File.Exists(WavFileRecorder.TempPathFor(target)));
        var decoded = AudioClipLoader.FromFile(target);
        Assert.True(decoded.Ok, decoded.Error);
        var clip = decoded.Clip!;
        Assert.Equal(11025, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        double inputSeconds = reference.Length / 22050.0;
        // Recording starts before the player and stops after it, so the take cannot be shorter
        // than the input; 3 s are allowed for the player's start and the tail.
        Assert.InRange(clip.Length, inputSeconds, inputSeconds + 3);

        // Compare loudness envelopes in 10 ms windows, allowing for the start-up delay.
        var recorded = Signals.Envelope(Signals.Mono(clip), 110);
        // Both windows last equally long (110 / 11025 = 220 / 22050 = 9.98 ms), so the envelopes
        // line up index by index although the rates differ. Change a rate only together with its
        // window.
        var expected = Signals.Envelope(reference, 220);
        // The lag limit keeps at least half of the expected envelope, 120 of its 240 windows, in
        // the comparison; a very short overlap could match by chance.
        var (correlation, _) = Signals.BestCorrelation(expected, recorded, recorded.Length - expected.Length / 2);
        Assert.True(correlation > 0.85, $"recorded shape differs from what was played (correlation {correlation:0.00})");
        Assert.Equal(0, recorder.DroppedSamples);
    }

    [Fact]
    public void Microphone_fills_a_looping_clip_with_what_it_hears()
    {
        string tone = Path.Combine(_dir, "tone.wav");
        File.WriteAllBytes(tone, Signals.Wav(Signals.Tone(750, 2.5, 22050, 1, 0.6f), 1, 22050));
        Assert.Contains(device.Microphone, Microphone.devices);

        var clip = Microphone.Start(device.Microphone, true, 1, 11025);
        Assert.NotNull(clip);
        Assert.Null(Microphone.LastError);
        SoundServer.PlayIntoMic(tone);
        Assert.True(Microphone.IsRecording(device.Microphone));
        int position = Microphone.GetPosition(device.Microphone);
        // The position is an index into a ring of 11025 samples, so 11024 is the highest.
        Assert.InRange(position, 0, 11024);
        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));

        // The one-second ring was overwritten all the while the tone played: all of it is the tone.
        var heard = Signals.Mono(clip!);
        Assert.True(Signals.Rms(heard) > 0.05, "the clip is silent");
        Assert.InRange(Signals.DominantFrequency(heard, 11025), 740, 760);
    }

    [Fact]
    public void Microphone_without_loop_stops_at_the_end_of_its_clip()
    {
        var clip = Microphone.Start(device.Microphone, false, 1, 16000);
        Assert.NotNull(clip);
        Assert.True(SpinWait.SpinUntil(() => !Microphone.IsRecording(null), 10_000), "the microphone did not stop at the end of its clip");
        Assert.Equal(16000, clip!.Samples);
        Microphone.End(null);
    }
}

using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

[Collection("audio device")]
public sealed class DeviceOutputTests(AudioDeviceFixture device)
{
    // Clips at rates and channel counts other than the device's must still sound at their own pitch.
    [Theory]
    [InlineData(48000, 2, 440)]
    [InlineData(44100, 1, 660)]
    [InlineData(22050, 2, 880)]
    [InlineData(11025, 1, 523)]
    public void Tone_arrives_at_the_sink_at_its_frequency(int rate, int channels, double hz)
    {
        var voice = new ClipVoice(Signals.Clip(Signals.Tone(hz, 3, rate, channels), channels, rate)) { Loop = true };
        device.Backend.Mixer.Add(voice);
        try
        {
            var heard = SoundServer.RecordOutput(TimeSpan.FromMilliseconds(800), voice.Play);
            var steady = heard.AsSpan(heard.Length / 3);
            Assert.True(Signals.Rms(steady) > 0.02, $"no sound at the sink (rms {Signals.Rms(steady):0.0000})");
            Assert.InRange(Signals.DominantFrequency(steady, SoundServer.MonitorRate), hz - 10, hz + 10);
        }
        finally
        {
            voice.Stop();
            device.Backend.Mixer.Remove(voice);
        }
    }

    // A 0.5-peak tone has an RMS of 0.354 (-9 dBFS); each channel should carry it at the pan law's gain.
    [Theory]
    [InlineData(1, 0f, 1.0, 1.0)]         // centred mono: full level on both sides, not 6 dB down
    [InlineData(2, 0f, 1.0, 1.0)]         // stereo passes unchanged
    [InlineData(1, -1f, 1.414, 0.0)]      // hard left: +3 dB there, silence on the right
    [InlineData(1, 1f, 0.0, 1.414)]
    [InlineData(1, 0.5f, 0.541, 1.307)]   // constant power: the two gains' squares still sum to 2
    public void Channel_levels_at_the_sink_follow_the_pan_law(int channels, float pan, double leftGain, double rightGain)
    {
        var voice = new ClipVoice(Signals.Clip(Signals.Tone(440, 3, 48000, channels, amplitude: 0.5f), channels, 48000)) { Loop = true, Pan = pan };
        device.Backend.Mixer.Add(voice);
        try
        {
            var (left, right) = Split(SoundServer.RecordOutputStereo(TimeSpan.FromMilliseconds(1200), voice.Play));
            // On a busy machine the tone can reach the sink a few hundred ms after the play call, and a late device
            // period can leave a short gap: the level is taken over what came once the tone had begun, as the median
            // of its 50 ms stretches.
            int onset = FirstSound(left, right);
            Assert.True(onset >= 0, "no sound at the sink");
            int from = onset + SoundServer.MonitorRate / 10;
            Assert.True(left.Length - from >= SoundServer.MonitorRate / 2, $"the tone reached the sink only {onset * 1000 / SoundServer.MonitorRate} ms after the play call");
            double expected = 0.5 / Math.Sqrt(2);
            Assert.InRange(SteadyLevel(left.AsSpan(from)), expected * leftGain * 0.94 - 0.002, expected * leftGain * 1.06 + 0.002);
            Assert.InRange(SteadyLevel(right.AsSpan(from)), expected * rightGain * 0.94 - 0.002, expected * rightGain * 1.06 + 0.002);
        }
        finally
        {
            voice.Stop();
            device.Backend.Mixer.Remove(voice);
        }
    }

    /// <summary>The first frame where either channel sounds (well above the sink's silence); -1 when none does.</summary>
    private static int FirstSound(float[] left, float[] right)
    {
        for (int i = 0; i < left.Length; i++)
            if (Math.Abs(left[i]) > 0.05f || Math.Abs(right[i]) > 0.05f) return i;
        return -1;
    }

    /// <summary>The median RMS of 50 ms stretches: the level of a tone, not lowered by a short gap in it.</summary>
    private static double SteadyLevel(ReadOnlySpan<float> x)
    {
        var stretches = Signals.Envelope(x, SoundServer.MonitorRate / 20);
        Array.Sort(stretches);
        return stretches[stretches.Length / 2];
    }

    private static (float[] Left, float[] Right) Split(ReadOnlySpan<float> interleaved)
    {
        var left = new float[interleaved.Length / 2];
        var right = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) { left[i] = interleaved[2 * i]; right[i] = interleaved[2 * i + 1]; }
        return (left, right);
    }

    [Fact]
    public void Two_voices_mix_and_a_paused_one_falls_silent()
    {
        var low = new ClipVoice(Signals.Clip(Signals.Tone(400, 3, 48000), 1, 48000)) { Loop = true, Volume = 0.5f };
        var high = new ClipVoice(Signals.Clip(Signals.Tone(1200, 3, 48000), 1, 48000)) { Loop = true, Volume = 0.5f };
        device.Backend.Mixer.Add(low);
        device.Backend.Mixer.Add(high);
        try
        {
            var both = SoundServer.RecordOutput(TimeSpan.FromMilliseconds(600), () => { low.Play(); high.Play(); });
            var mixed = both.AsSpan(both.Length / 3);
            double p400 = Signals.Power(mixed, 48000, 400), p1200 = Signals.Power(mixed, 48000, 1200), p800 = Signals.Power(mixed, 48000, 800);
            Assert.True(p400 > 50 * p800 && p1200 > 50 * p800, "both tones should be present");

            high.Pause();
            // What the device still held of the paused tone is in the first third, which is left out.
            var one = SoundServer.RecordOutput(TimeSpan.FromMilliseconds(500));
            var alone = one.AsSpan(one.Length / 3);
            Assert.True(Signals.Power(alone, 48000, 400) > 50 * Signals.Power(alone, 48000, 1200), "the paused tone is still heard");
            Assert.True(high.IsPaused);
        }
        finally
        {
            device.Backend.Mixer.Remove(low);
            device.Backend.Mixer.Remove(high);
        }
    }

    [Fact]
    public void Device_names_the_output_and_lists_the_virtual_microphone()
    {
        Assert.False(device.Backend.IsNull);
        Assert.StartsWith("PemiLumo_test_output_", device.Backend.OutputDeviceName);
        // The script's virtual microphone, and this run's own.
        Assert.Contains(device.Backend.InputDevices, n => n.Contains("virtual_microphone", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(device.Microphone, device.Backend.InputDevices);
    }
}

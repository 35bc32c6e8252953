using Container.AudioPlayer;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Audio;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(AudioClipType.touch, 0.05, 0.15)]
    [InlineData(AudioClipType.popup_alert, 0.3, 1.0)]
    [InlineData(AudioClipType.popup_exit_logout, 0.3, 1.0)]
    [InlineData(AudioClipType.popup_storyComplete, 1.0, 2.5)]
    [InlineData(AudioClipType.touch_ar_voca, 0.2, 0.6)]
    [InlineData(AudioClipType.touch_back_home, 0.2, 0.6)]
    [InlineData(AudioClipType.main_bgm_01, 10, 40)]
    public void Each_sound_is_audible_gentle_and_named_after_its_type(AudioClipType type, double minSeconds, double maxSeconds)
    {
        var clip = SoundSynth.Create(type);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);

        Assert.Equal(type.ToString(), clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float peak = data.Max(Math.Abs);
        Assert.InRange(peak, 0.1f, 0.95f); // heard, never clipped
        // It fades out: the last 10 ms hold less than a tenth of the peak (no click at the end or the loop seam).
        Assert.True(data[^220..].Max(Math.Abs) < peak / 10);
        Assert.True(Math.Abs(data[0]) < 0.01f);
    }
}

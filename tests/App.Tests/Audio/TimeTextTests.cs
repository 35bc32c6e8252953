using Container.AudioPlayer;

namespace PemiLumo.App.Tests.Audio;

/// <summary>The players' time texts: the formatter of every key, and the panel's minutes-and-seconds of the hour.</summary>
public sealed class TimeTextTests
{
    [Theory]
    [InlineData(125.7f, "#00:00", "02:05")]
    [InlineData(3725f, "#00:00", "62:05")]   // minutes are not wrapped at the hour
    [InlineData(0f, "#00:00", "00:00")]
    [InlineData(7f, "#0:00", "0:07")]
    [InlineData(65.25f, "0:00.00", "1:05.25")]
    [InlineData(65.5f, "0:00.0", "1:05.5")]
    [InlineData(61.125f, "#0:00.000", "1:01.125")]
    [InlineData(7.5f, "00.0", "07:5")]       // the seconds-and-fraction keys are written with a colon
    [InlineData(12.34f, "00.00", "12:34")]
    [InlineData(5f, "xyz", "error")]
    [InlineData(-3f, "#00:00", "00:00")]
    public void TimeFormat_writes_each_key_its_way(float seconds, string format, string expected) =>
        Assert.Equal(expected, UtilitsAP.TimeFormat(seconds, format));

    [Theory]
    [InlineData(3725u, "02:05")]             // hours are dropped
    [InlineData(59u, "00:59")]
    [InlineData(600u, "10:00")]
    [InlineData(599u, "09:59")]
    [InlineData(0u, "00:00")]
    public void The_panel_shows_minutes_and_seconds_of_the_hour(uint seconds, string expected) =>
        Assert.Equal(expected, AudioControlPanel.GetTimeString(seconds));

    [Fact]
    public void A_float_time_is_cut_to_whole_seconds() => Assert.Equal("01:05", AudioControlPanel.GetTimeString(65.99f));
}

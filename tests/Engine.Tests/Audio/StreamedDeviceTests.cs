/*
 * Plays a streamed MP3 through the real output device and identifies the part being heard by its
 * pitch: 440 Hz in the first ten seconds, 880 Hz in the next ten. The player moves on through
 * Update, which the test calls in its waiting loops.
 */
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

[Collection("audio device")]
public sealed class StreamedDeviceTests(AudioDeviceFixture device)
{
    [Fact]
    public void Streamed_narration_is_heard_and_a_seek_plays_the_part_sought()
    {
        using var server = new NarrationServer();
        server.Serve("/two-parts.mp3", TestMedia.Mp3(32, (440, 10), (880, 10)), bytesPerSecond: 16_000);
        using var player = new MediaPlayer { AutoStart = true };
        bool started = false;
        player.Events += (_, e, _) => started |= e == MediaPlayerEvent.Started;
        player.Open(server.Url("/two-parts.mp3"));
        // Gives the stream about 3 s to start; the Started event sets the flag.
        for (int i = 0; i < 300 && !started; i++) { Thread.Sleep(10); player.Update(); }
        Assert.True(started, "the narration did not start");
        Assert.False(device.Backend.IsNull);

        var first = SoundServer.RecordOutput(TimeSpan.FromMilliseconds(500));
        // The first quarter of the recording is left out, so sound from before the tone was steady
        // does not count.
        Assert.InRange(Signals.DominantFrequency(first.AsSpan(first.Length / 4), SoundServer.MonitorRate), 430, 450);

        // 15 s lies in the middle of the 880 Hz part, well away from the change at 10 s.
        player.Seek(15_000);
        // The sought part has to be fetched over a new range first: listen once it is playing.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (player.CurrentTimeMs < 15_200 && clock.Elapsed.TotalSeconds < 10) { Thread.Sleep(10); player.Update(); }
        Assert.True(player.CurrentTimeMs >= 15_200, $"the seek did not play on (at {player.CurrentTimeMs} ms)");
        var second = SoundServer.RecordOutput(TimeSpan.FromMilliseconds(500));
        Assert.InRange(Signals.DominantFrequency(second.AsSpan(second.Length / 4), SoundServer.MonitorRate), 870, 890);
    }
}

/*
 * Measures how long a sound takes to reach the output sink, for a clip played from memory and for
 * narration streamed from a local server. Each run marks the time on a SinkListener, triggers the
 * sound and waits for the first loud block. A run in which nothing is heard yields NaN, which
 * Stats.Summary counts as missed.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;

namespace PemiLumo.Audio.Bench;

/// <summary>Times from a call to the first sound at the null sink's monitor.</summary>
internal static class LatencyBench
{
    private const int Runs = 15;

    public static void Effect(TextWriter report)
    {
        AudioSystem.Start(Console.Error.WriteLine);
        using var sink = new SinkListener();
        var clip = Signals.Clip(Signals.Tone(880, 0.15, 22050), 1, 22050);
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var voice = new ClipVoice(clip);
            AudioSystem.Mixer.Add(voice);
            sink.Pause();
            // The mark comes before Play: it clears the last run's result, and a sound arriving
            // before it would not count.
            sink.Mark();
            voice.Play();
            times.Add(sink.WaitHeard(1000));
            // Lets the 150 ms clip play out before its voice leaves the mixer.
            Thread.Sleep(200);
            AudioSystem.Mixer.Remove(voice);
        }
        report.WriteLine($"effect play call -> audible at the sink: {Stats.Summary(times)}");
        AudioSystem.Shutdown();
    }

    public static void Streamed(TextWriter report)
    {
        AudioSystem.Start(Console.Error.WriteLine);
        using var sink = new SinkListener();
        using var server = new NarrationServer();
        // 20 s of silence, then 40 s of tone: a seek into the tone is heard only when it really plays there.
        var mp3 = TestMedia.Mp3(48, (0, 20), (523, 40));
        server.Serve("/story.mp3", TestMedia.Mp3(48, (440, 60)), bytesPerSecond: 32_000);
        server.Serve("/seek.mp3", mp3, bytesPerSecond: 32_000);
        var open = new List<double>();
        var seek = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            using (var player = new MediaPlayer { AutoStart = true })
            {
                sink.Pause();
                sink.Mark();
                player.Open(server.Url("/story.mp3"));
                open.Add(Pump(player, sink));
            }
            using (var player = new MediaPlayer { AutoStart = true })
            {
                bool started = false;
                player.Events += (_, e, _) => started |= e == MediaPlayerEvent.Started;
                player.Open(server.Url("/seek.mp3"));
                var wait = Stopwatch.StartNew();
                // The seek is meant for a player that is already running, so updates go on until
                // it reports its start, for at most 3 s.
                while (!started && wait.ElapsedMilliseconds < 3000) { player.Update(); Thread.Sleep(2); }
                Thread.Sleep(200);
                sink.Mark();
                // Targets run from 30 to 37 s, all within the tone. At 48 kbit/s the 30 s point
                // lies about 180000 bytes in, or 5.6 s of sending at 32000 bytes a second, while
                // the seek comes some 3.2 s after opening at the latest.
                player.Seek(30_000 + i * 500);
                seek.Add(Pump(player, sink));
                if (double.IsNaN(seek[^1]))
                    Console.Error.WriteLine($"seek to {30_000 + i * 500} ms not heard: at {player.CurrentTimeMs:0} ms, playing {player.IsPlaying}, error {player.ErrorText ?? "none"}");
            }
        }
        report.WriteLine($"streamed narration open -> audible (127.0.0.1, 32 KB/s): {Stats.Summary(open)}");
        report.WriteLine($"streamed narration seek past the download -> audible: {Stats.Summary(seek)}");
        AudioSystem.Shutdown();
    }

    /// <summary>
    /// The player is advanced by Update, so one long wait would stall it. Short waits of 2 ms
    /// alternate with updates instead. The time returned counts from the sink's mark, not from the
    /// start of this loop.
    /// </summary>
    private static double Pump(MediaPlayer player, SinkListener sink)
    {
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 3000)
        {
            player.Update();
            double heard = sink.WaitHeard(2);
            if (!double.IsNaN(heard)) return heard;
        }
        return double.NaN;
    }
}

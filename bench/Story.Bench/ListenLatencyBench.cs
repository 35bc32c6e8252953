using PemiLumo.Audio.Bench;
using PemiLumo.Engine;

namespace PemiLumo.Story.Bench;

/// <summary>
/// From a press on the Listen screen to the narration audible at the sink: the book menu's listen button (the
/// screen opens, asks for the address and opens the stream), the panel's play button (paused in the middle of
/// a sentence), and a press on the progress bar in the middle of another sentence (seek, then play).
/// </summary>
internal static class ListenLatencyBench
{
    const string Book = "1", BookSno = "PELU001";

    public static IEnumerable<string> Run(int runs, bool throttled)
    {
        string server = throttled ? $"narration sent at {StoryHost.ThrottleBytesPerSecond / 1000} KB/s" : "embedded server";
        using var host = new StoryHost(throttled).SignInWithBook(Book);
        using var sink = new SinkListener();
        var lines = host.SpokenLines(BookSno);
        var open = new List<double>();
        var built = new List<double>();
        var play = new List<double>();
        var seek = new List<double>();
        var random = new Random(12);
        for (int i = 0; i < runs; i++)
        {
            sink.Pause();
            sink.Mark();
            var press = System.Diagnostics.Stopwatch.StartNew();
            host.OpenListening();
            host.Until(() => UI.ListenNTogetherUIController.Instance is { IsActiveAndEnabled: true }, "the story screen");
            built.Add(press.Elapsed.TotalMilliseconds);
            open.Add(Heard(host, sink) - TitleStartMs(host));

            host.Until(() => StoryHost.Media.IsPlaying && StoryHost.Media.CurrentTimeMs > 500, "the narration playing");
            var panel = StoryHost.Screen.obj_streamingPlayer!.MyControl!;

            // The play button, paused half a second into a sentence.
            var line = lines[1 + random.Next(lines.Count - 2)];
            host.Do(() => StoryHost.Media.Seek((line.Start + 0.5) * 1000));
            host.Until(() => StoryHost.Media.CurrentTimeMs > (line.Start + 0.7) * 1000, "playing after the seek", 10);
            host.Do(() => panel.btn_pause!.OnClick.Invoke());
            host.Frames(0.3);
            sink.Mark();
            host.Do(() => panel.btn_play!.OnClick.Invoke());
            play.Add(Heard(host, sink));

            // A press on the progress bar in the middle of another sentence, while the narration plays its
            // opening silence (so that only the sought sentence can be what the sink hears).
            host.Do(() => StoryHost.Media.Seek(0));
            host.Until(() => StoryHost.Media.CurrentTimeMs > 50, "playing the opening silence", 10);
            var target = lines[1 + random.Next(lines.Count - 2)];
            var slider = panel.obj_slider!;
            sink.Mark();
            host.Do(() =>
            {
                // As a press does: the slider takes the pressed value, then the panel hears the press.
                slider.SetValueWithoutNotify((float)(target.Start + 0.5));
                panel.OnSliderHandleDown();
            });
            host.Do(panel.OnSliderHandleUp);
            seek.Add(Heard(host, sink));
            host.BackToMenu();
        }
        yield return $"listen button -> audible ({server}; less the narration's own lead of silence): {Figures.Summary(open)}; of which the screen's loading: {Figures.Summary(built)}";
        yield return $"play button (paused mid-sentence) -> audible ({server}): {Figures.Summary(play)}";
        yield return $"progress bar pressed mid-sentence -> audible ({server}): {Figures.Summary(seek)}";
    }

    /// <summary>Frames run until the sink hears sound after its mark; milliseconds, NaN after 10 s.</summary>
    static double Heard(StoryHost host, SinkListener sink)
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 10)
        {
            double heard = sink.WaitHeard(1);
            if (!double.IsNaN(heard)) return heard;
            host.Frame();
        }
        return double.NaN;
    }

    /// <summary>Where the open narration's first sound is, in ms: the decoded samples' first above the listener's threshold.</summary>
    static double TitleStartMs(StoryHost host)
    {
        var clip = s_firstSound ??= FirstSoundMs(Path.Combine(host.ContentFolder, "audio", BookSno + "_listening.mp3"));
        return clip;
    }

    static double? s_firstSound;

    static double FirstSoundMs(string mp3)
    {
        var clip = PemiLumo.Engine.Audio.AudioClipLoader.FromFile(mp3).Clip ?? throw new InvalidOperationException("the narration does not decode");
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        for (int i = 0; i < data.Length; i++)
            if (Math.Abs(data[i]) > 0.01f) return i / clip.Channels * 1000.0 / clip.Frequency;
        return 0;
    }
}

/*
 * Measures whether a long recording keeps pace with real time and holds its memory steady. A null
 * sink loaded through pactl acts as the microphone: one process plays silence into it, another
 * loops a tone file, and a WavFileRecorder records from it for the given minutes. Meanwhile the
 * resident memory is sampled. After the stop, the sample count is compared with the wall time and
 * with the size in the WAV header.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;

namespace PemiLumo.Audio.Bench;

/// <summary>A long recording at 11025 Hz from the virtual microphone, fed the whole time: memory and samples.</summary>
internal static class CaptureBench
{
    public static void Run(double minutes, TextWriter report)
    {
        string dir = Directory.CreateTempSubdirectory("pemilumo-capture-").FullName;
        string feed = Path.Combine(dir, "feed.wav");
        File.WriteAllBytes(feed, Signals.Wav(Signals.Tone(440, 60, 22050, 1, 0.4f), 1, 22050));
        string target = Path.Combine(dir, "long.wav");
        // A microphone of its own (so tests running meanwhile are not disturbed), fed the whole time
        // with one minute of tone played into it over and over.
        var (code, module, err) = SoundServer.Run("pactl", "load-module module-null-sink sink_name=pemilumo_bench_mic rate=48000 channels=1 sink_properties=device.description=PemiLumo_bench_microphone", TimeSpan.FromSeconds(10));
        if (code != 0) throw new InvalidOperationException("cannot add the bench microphone: " + err);
        // Endless silence keeps one stream on the sink through the gaps between two paplay runs.
        using var keepAlive = Process.Start(new ProcessStartInfo("pacat", "--latency-msec=10 -d pemilumo_bench_mic /dev/zero"))!;
        // The loop ends by itself once paplay fails, for example when the sink is gone.
        using var feeder = Process.Start(new ProcessStartInfo("bash",
            $"-c 'while true; do paplay -d pemilumo_bench_mic \"{feed}\" || exit; done'")
        { RedirectStandardError = true })!;
        AudioSystem.Start(Console.Error.WriteLine);
        string device = AudioSystem.Backend.InputDevices.First(d => d.Contains("PemiLumo_bench_microphone"));
        using var recorder = new WavFileRecorder { SampleRate = 11025, DeviceName = device };
        // A freshly loaded sink's monitor stays silent for about 1.5 s before samples flow.
        Thread.Sleep(3000);
        // Collecting first keeps garbage from the setup out of the starting figure.
        GC.Collect();
        long rssStart = Process.GetCurrentProcess().WorkingSet64;
        long rssMax = rssStart;
        if (!recorder.Start(target)) throw new InvalidOperationException(recorder.LastError);
        var clock = Stopwatch.StartNew();
        // Memory is sampled about once a second, so a shorter peak can be missed. The last sleep
        // may overrun the limit, which is why the real elapsed time is read afterwards.
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            Thread.Sleep(1000);
            rssMax = Math.Max(rssMax, Process.GetCurrentProcess().WorkingSet64);
            if (recorder.State != RecorderState.Recording) throw new InvalidOperationException("recording stopped: " + recorder.LastError);
        }
        // Read before Stop, so that the time spent stopping does not raise the expected count.
        double elapsed = clock.Elapsed.TotalSeconds;
        if (!recorder.Stop()) throw new InvalidOperationException(recorder.LastError);
        long rssEnd = Process.GetCurrentProcess().WorkingSet64;
        // Killing the whole tree also ends the paplay that bash is running.
        try { feeder.Kill(true); keepAlive.Kill(); } catch (InvalidOperationException) { }
        // pactl printed the module's index on loading; trimmed of its line end, it names what to
        // unload.
        SoundServer.Run("pactl", "unload-module " + module.Trim(), TimeSpan.FromSeconds(10));
        AudioSystem.Shutdown();

        long written = recorder.SamplesWritten;
        // One sample per tick of the rate: 60 s gives 661500.
        long expected = (long)(elapsed * 11025);
        var info = new FileInfo(target);
        var head = new byte[44];
        using (var f = File.OpenRead(target)) f.ReadExactly(head);
        // The data size sits at byte 40 of a 44-byte WAV header. At two bytes a sample, 661500
        // samples must show 1323000.
        long headerData = BitConverter.ToUInt32(head, 40);
        report.WriteLine($"capture {minutes:0.#} min at 11025 Hz: {written} samples written for {elapsed:0.0} s of wall time " +
                         $"(expected {expected}, difference {written - expected} = {(written - expected) / 11025.0 * 1000:0} ms), " +
                         $"ring drops {recorder.DroppedSamples}; file {info.Length} bytes, header data size {headerData} " +
                         $"({(headerData == written * 2 ? "matches" : "MISMATCH")}); RSS start {rssStart / 1048576.0:0.0} MB, " +
                         $"end {rssEnd / 1048576.0:0.0} MB, max {rssMax / 1048576.0:0.0} MB");
        Directory.Delete(dir, true);
    }
}

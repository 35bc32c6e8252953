using System.Diagnostics;
using System.Globalization;
using Container.MicRecordSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Story;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;

// MyStudio benchmarks on the project's sound server, through the real screen with this run's own sinks.
//   Studio.Bench start [RUNS]              record button → first sample on disk, RUNS times (default 15)
//   Studio.Bench long [MINUTES] [--window] a whole recording up to the limit (default 30 min) with the soundtrack playing
//   Studio.Bench cpu [SECONDS]              CPU of the windowed screen sitting still, then recording (default 20 s each)
var culture = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "start";
SoundServer.EnsureRunning();
Console.WriteLine($"load average at start: {File.ReadAllText("/proc/loadavg").Trim()}");
return mode switch
{
    "start" => StartLatency(args.Length > 1 ? int.Parse(args[1], culture) : 15),
    "cpu" => ScreenCpu(args.Length > 1 ? double.Parse(args[1], culture) : 20),
    "long" => LongRecording(args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? double.Parse(args[1], culture) : 30, args.Contains("--window")),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Studio.Bench start [RUNS] | long [MINUTES] [--window]");
    return 2;
}

static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

// The moment the record button's press is handled, and the first moment a sample of that recording is on disk.
static int StartLatency(int runs)
{
    using var stage = new StudioStage().OpenStudio();
    var recorder = DesktopNativeRecorder.Shared;
    long clicked = 0;
    EngineRuntime.Current.Log.Memory.LineAdded += line => { if (line == "OnClickRecordPlayButton") Volatile.Write(ref clicked, Stopwatch.GetTimestamp()); };
    stage.SpeakIntoMic(440, runs * 4 + 30);
    stage.ChooseSlot(1, 0);
    var results = new List<double>();
    for (int run = 0; run < runs; run++)
    {
        Volatile.Write(ref clicked, 0);
        long written = 0;
        var watcher = new Thread(() =>
        {
            while (Volatile.Read(ref clicked) == 0) Thread.SpinWait(100);
            while (recorder.State != RecorderState.Recording || recorder.SamplesWritten == 0) Thread.SpinWait(20);
            Volatile.Write(ref written, Stopwatch.GetTimestamp());
        })
        { IsBackground = true };
        watcher.Start();
        stage.Click("RecordControl/root/btn_record");
        stage.RunRealtime(() => Volatile.Read(ref written) != 0, 10, "the first sample");
        results.Add(Ms(clicked, written));
        stage.Panel.OnRecordCancel();
        stage.App.Step(5);
    }
    results.Sort();
    double P(double q) => results[Math.Min(results.Count - 1, (int)Math.Floor(q * results.Count))];
    Console.WriteLine($"record button → first sample on disk, {runs} runs: median {P(0.5):0} ms, p90 {P(0.9):0} ms, min {results[0]:0} ms, max {results[^1]:0} ms");
    Console.WriteLine($"load average at end: {File.ReadAllText("/proc/loadavg").Trim()}");
    return 0;
}

// Records up to the panel's limit (which then saves by itself), with the soundtrack playing, and compares the samples
// on disk with the wall clock, and the process's memory and CPU over the recording.
static int LongRecording(double minutes, bool window)
{
    RecordControlPanel.RecordLimitMinutes = (float)minutes;
    using var stage = new StudioStage(window: window).OpenStudio();
    var recorder = DesktopNativeRecorder.Shared;
    // One long tone the whole time (mono, 8 kHz keeps the file small).
    string tone = SoundFiles.Write(Path.Combine(stage.DataFolder, "long-tone.wav"), 8000, (int)(8000 * (minutes * 60 + 90)),
        i => 0.4f * MathF.Sin(2 * MathF.PI * 440 * i / 8000));
    using var speaker = Process.Start(new ProcessStartInfo("paplay", $"-d {stage.Devices.MicSink} \"{tone}\"") { RedirectStandardError = true })!;
    stage.ChooseSlot(1, 0);

    long first = 0;
    var watcher = new Thread(() =>
    {
        while (recorder.State != RecorderState.Recording || recorder.SamplesWritten == 0) Thread.Sleep(1);
        Volatile.Write(ref first, Stopwatch.GetTimestamp());
    })
    { IsBackground = true };
    watcher.Start();
    stage.Click("RecordControl/root/btn_record");
    stage.RunRealtime(() => Volatile.Read(ref first) != 0, 10, "the first sample");

    long stopped = 0, writtenAtStop = 0;
    stage.Panel.OnRecordBackPause += () =>
    {
        stopped = Stopwatch.GetTimestamp();
        writtenAtStop = recorder.SamplesWritten;
    };
    var clock = Stopwatch.StartNew();
    var samples = new List<(double Seconds, double RssMb, long Ticks, long Written)>();
    double nextSample = 0;
    double soundtrackRms = -1;
    while (stage.Folder(1).FolderState != UI.MyStudioFolder.EFolder.FINISH_RECORDING)
    {
        if (clock.Elapsed.TotalMinutes > minutes + 3) throw new TimeoutException("the recording did not finish by itself");
        stage.App.Step();
        if (!window) Thread.Sleep(15);
        if (clock.Elapsed.TotalSeconds >= nextSample && stage.Panel.RecordState == RecordState.Recording)
        {
            samples.Add((clock.Elapsed.TotalSeconds, Rss(), CpuTicks(), recorder.SamplesWritten));
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"{clock.Elapsed.TotalSeconds,7:0} s  RSS {samples[^1].RssMb:0.0} MB  managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (gen2 collections {GC.CollectionCount(2)})"
                + $"  log lines {EngineRuntime.Current.Log.Memory.Count}  written {samples[^1].Written}  dropped {recorder.DroppedSamples}");
            nextSample += Math.Min(30, minutes * 6);
        }
        if (soundtrackRms < 0 && clock.Elapsed.TotalSeconds > 20) soundtrackRms = ListenBriefly(stage);
    }
    var file = AudioClipLoader.FromFile(stage.Folder(1).MyFolder_recordFilePath);
    double seconds = Ms(first, stopped) / 1000;
    long expected = (long)(seconds * 11025);
    // Memory and CPU are compared from a warm point on: a minute in (a third of a shorter run).
    var warm = samples.First(s => s.Seconds >= Math.Min(60, minutes * 20));
    var last = samples[^1];
    double cpu = (last.Ticks - warm.Ticks) / 100.0 / (last.Seconds - warm.Seconds) * 100;
    Console.WriteLine($"recording of {seconds:0.0} s ({(window ? "window under Xvfb" : "headless")}), soundtrack at the output: RMS {soundtrackRms:0.000}");
    Console.WriteLine($"samples written at the stop {writtenAtStop}, wall clock × 11025 = {expected}: {(writtenAtStop - expected) * 100.0 / expected:+0.000;-0.000} %; file holds {file.Clip?.Samples} samples");
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    Console.WriteLine($"after a full collection: managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB, RSS {Rss():0.0} MB");
    Console.WriteLine($"RSS at {warm.Seconds:0} s {warm.RssMb:0.0} MB, before the save {last.RssMb:0.0} MB (growth {last.RssMb - warm.RssMb:+0.0;-0.0} MB), max {samples.Max(s => s.RssMb):0.0} MB, after the save {Rss():0.0} MB");
    Console.WriteLine($"CPU of the whole process from {warm.Seconds:0} s to the end: {cpu:0.0} % of one core");
    Console.WriteLine($"load average at end: {File.ReadAllText("/proc/loadavg").Trim()}");
    return 0;
}

// The windowed screen's CPU: sitting still once its opening texts are over, then recording with the soundtrack.
static int ScreenCpu(double seconds)
{
    using var stage = new StudioStage(window: true).OpenStudio();
    stage.SpeakIntoMic(440, seconds * 3 + 30);
    stage.ChooseSlot(1, 0, 3, 5);
    double Measure(string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3) stage.App.Step();
        long ticks = CpuTicks(), frames = stage.App.Frame;
        clock.Restart();
        var drawn = ((PemiLumo.Engine.RaylibBackend)stage.App.Host.Backend).FramesDrawn;
        while (clock.Elapsed.TotalSeconds < seconds) stage.App.Step();
        double cpu = (CpuTicks() - ticks) / 100.0 / clock.Elapsed.TotalSeconds * 100;
        long drawnFrames = ((PemiLumo.Engine.RaylibBackend)stage.App.Host.Backend).FramesDrawn - drawn;
        Console.WriteLine($"{what}: {cpu:0.0} % of one core, {(stage.App.Frame - frames) / clock.Elapsed.TotalSeconds:0} frames/s, {drawnFrames / clock.Elapsed.TotalSeconds:0.0} drawn/s");
        return cpu;
    }
    stage.RunRealtime(() => stage.Screen.cg_textBox!.Alpha == 0f, 20, "the guide text over");
    Measure("slot chosen, screen still");
    stage.Click("RecordControl/root/btn_record");
    Measure("recording with the soundtrack");
    Console.WriteLine($"load average at end: {File.ReadAllText("/proc/loadavg").Trim()}");
    return 0;
}

static double Rss()
{
    foreach (string line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    return 0;
}

static long CpuTicks()
{
    string stat = File.ReadAllText("/proc/self/stat");
    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
}

// A second of the output sink, to show the soundtrack plays while recording.
static double ListenBriefly(StudioStage stage)
{
    using var output = new SinkListener(stage.OutputMonitor);
    stage.RunRealtime(() => output.Seconds > 1.2, 10, "a second of the output");
    return Signals.Rms(output.Samples(0.2));
}

using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>The project's headless sound server, started through scripts/sound-server, and listening at its sinks.</summary>
internal static class SoundServer
{
    public const int MonitorRate = 48000;

    /// <summary>The null sink the app plays into; the script's shared one unless a test run has its own.</summary>
    public static string OutputSink { get; private set; } = "pemilumo_out";

    /// <summary>The null sink whose monitor is the microphone.</summary>
    public static string MicSink { get; private set; } = "pemilumo_mic";

    public static string OutputMonitor => OutputSink + ".monitor";

    /// <summary>
    /// Gives this process a private output sink and microphone on the shared server, so test runs in
    /// other checkouts playing at the same time are not heard. Returns the device names to open.
    /// </summary>
    public static PrivateSinks UsePrivateSinks()
    {
        // The process id names whose they are; the random part keeps a later process with the same id
        // clear of sinks that a killed run left loaded.
        UnloadOrphanedSinks();
        var sinks = new PrivateSinks($"{Environment.ProcessId}_{Random.Shared.Next(0x1000000):x6}");
        OutputSink = sinks.Output;
        MicSink = sinks.Mic;
        return sinks;
    }

    /// <summary>Unloads the private sinks of test runs that were killed before they could clean up.</summary>
    private static void UnloadOrphanedSinks()
    {
        var (code, modules, _) = Run("pactl", "list short modules", TimeSpan.FromSeconds(10));
        if (code != 0) return;
        foreach (var line in modules.Split('\n'))
        {
            var match = System.Text.RegularExpressions.Regex.Match(line, @"^(\d+)\s+module-null-sink\s+sink_name=pemilumo_t(\d+)_");
            if (match.Success && !IsRunning(int.Parse(match.Groups[2].Value)))
                Run("pactl", "unload-module " + match.Groups[1].Value, TimeSpan.FromSeconds(10));
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    internal sealed class PrivateSinks : IDisposable
    {
        private readonly List<string> _modules = [];
        private readonly List<Process> _keepAlive = [];

        public PrivateSinks(string id)
        {
            Output = $"pemilumo_t{id}_out";
            Mic = $"pemilumo_t{id}_mic";
            OutputDevice = $"PemiLumo_test_output_{id}";
            MicDevice = $"Monitor of PemiLumo_test_microphone_{id}";
            Load($"module-null-sink sink_name={Output} rate=48000 channels=2 sink_properties=device.description={OutputDevice}");
            Load($"module-null-sink sink_name={Mic} rate=48000 channels=1 sink_properties=device.description=PemiLumo_test_microphone_{id}");
            foreach (var sink in new[] { Output, Mic })
                _keepAlive.Add(Process.Start(new ProcessStartInfo("pacat", $"--latency-msec=10 -d {sink} /dev/zero") { RedirectStandardError = true })!);
            // A new null sink's monitor gives no samples for a while (about 1.5 s idle, longer on a busy machine).
            foreach (var sink in new[] { Output, Mic }) WaitUntilHeard(sink + ".monitor", TimeSpan.FromSeconds(30));
        }

        private static void WaitUntilHeard(string monitor, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (Record(monitor, TimeSpan.FromMilliseconds(250)).Length == 0)
                if (clock.Elapsed > limit) throw new InvalidOperationException($"{monitor} gave no samples within {limit.TotalSeconds} s");
        }

        public string Output { get; }
        public string Mic { get; }
        public string OutputDevice { get; }
        public string MicDevice { get; }

        private void Load(string args)
        {
            var (code, index, err) = Run("pactl", "load-module " + args, TimeSpan.FromSeconds(10));
            if (code != 0) throw new InvalidOperationException("pactl load-module failed: " + err);
            _modules.Add(index.Trim());
        }

        public void Dispose()
        {
            foreach (var p in _keepAlive) { try { p.Kill(); } catch (InvalidOperationException) { } p.Dispose(); }
            foreach (var m in _modules) Run("pactl", "unload-module " + m, TimeSpan.FromSeconds(10));
            OutputSink = "pemilumo_out";
            MicSink = "pemilumo_mic";
        }
    }

    public static string RepoRoot
    {
        get
        {
            foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            {
                var dir = new DirectoryInfo(start);
                while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PemiLumo.slnx"))) dir = dir.Parent;
                if (dir is not null) return dir.FullName;
            }
            throw new InvalidOperationException("repository root not found");
        }
    }

    public static void EnsureRunning()
    {
        var (code, _, err) = Run(Path.Combine(RepoRoot, "scripts", "sound-server"), "", TimeSpan.FromSeconds(20));
        if (code != 0) throw new InvalidOperationException("scripts/sound-server failed: " + err);
    }

    /// <summary>Speaks a sound file into the microphone; returns when it has been played.</summary>
    public static void PlayIntoMic(string file)
    {
        var (code, _, err) = MicSink == "pemilumo_mic"
            ? Run(Path.Combine(RepoRoot, "scripts", "sound-server"), $"--play-into-mic \"{file}\"", TimeSpan.FromSeconds(30))
            : Run("paplay", $"-d {MicSink} \"{file}\"", TimeSpan.FromSeconds(30));
        if (code != 0) throw new InvalidOperationException("playing into the microphone failed: " + err);
    }

    /// <summary>Records the output sink's monitor while <paramref name="during"/> runs, as mono floats at 48 kHz.</summary>
    public static float[] RecordOutput(TimeSpan length, Action? during = null) => Record(OutputMonitor, length, during);

    /// <summary>Records the output sink's monitor as interleaved stereo floats at 48 kHz (left, right, left, ...).</summary>
    public static float[] RecordOutputStereo(TimeSpan length, Action? during = null) => Record(OutputMonitor, length, during, channels: 2);

    private static float[] Record(string monitor, TimeSpan length, Action? during = null, int channels = 1)
    {
        var psi = new ProcessStartInfo("parec", $"--latency-msec=5 -d {monitor} --raw --format=s16le --rate={MonitorRate} --channels={channels}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var ms = new MemoryStream();
        long received = 0;
        var copy = Task.Run(() =>
        {
            var stream = p.StandardOutput.BaseStream;
            var chunk = new byte[4096];
            int n;
            while ((n = stream.Read(chunk)) > 0)
                lock (ms) { ms.Write(chunk, 0, n); received += n; }
        });
        long Received() { lock (ms) return received; }
        // The null sinks always run, so the monitor's first bytes mean parec is connected.
        if (!SpinWait.SpinUntil(() => Received() > 0, 10_000)) throw new InvalidOperationException("parec recorded nothing");
        long start = Received();
        during?.Invoke();
        long wanted = start + (long)(length.TotalSeconds * MonitorRate) * 2 * channels;
        if (!SpinWait.SpinUntil(() => Received() >= wanted, length + TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("parec stalled");
        p.Kill();
        p.WaitForExit();
        copy.Wait(TimeSpan.FromSeconds(5));
        byte[] bytes;
        lock (ms) bytes = ms.ToArray()[(int)start..];
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    /// <summary>Starts recording the output sink's monitor (mono, 48 kHz) while the caller goes on; dispose to stop.</summary>
    public static Recording Listen() => new(OutputMonitor);

    /// <summary>A recording of a monitor that runs until disposed; <see cref="Samples"/> gives what it heard so far.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process _parec;
        private readonly MemoryStream _bytes = new();
        private readonly Task _copy;

        /// <param name="server">The sound server's address ("unix:/path"); null = the default one.</param>
        public Recording(string monitor, string? server = null)
        {
            string at = server is null ? "" : $"-s {server} ";
            _parec = Process.Start(new ProcessStartInfo("parec", $"{at}--latency-msec=5 -d {monitor} --raw --format=s16le --rate={MonitorRate} --channels=1")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            _copy = Task.Run(() =>
            {
                var stream = _parec.StandardOutput.BaseStream;
                var chunk = new byte[4096];
                int n;
                while ((n = stream.Read(chunk)) > 0)
                    lock (_bytes) _bytes.Write(chunk, 0, n);
            });
            // The null sinks always run, so the monitor's first bytes mean parec is connected.
            if (!SpinWait.SpinUntil(() => { lock (_bytes) return _bytes.Length > 0; }, 10_000))
                throw new InvalidOperationException("parec recorded nothing");
        }

        /// <summary>Seconds heard so far.</summary>
        public double Seconds { get { lock (_bytes) return _bytes.Length / 2.0 / MonitorRate; } }

        /// <summary>The last <paramref name="seconds"/> heard (all when shorter).</summary>
        public float[] Last(double seconds)
        {
            byte[] bytes;
            lock (_bytes) bytes = _bytes.ToArray();
            int take = Math.Min(bytes.Length / 2, (int)(seconds * MonitorRate));
            var samples = new float[take];
            int from = bytes.Length / 2 - take;
            for (int i = 0; i < take; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * (from + i)) / 32768f;
            return samples;
        }

        public void Dispose()
        {
            try { _parec.Kill(); } catch (InvalidOperationException) { }
            _parec.WaitForExit();
            _copy.Wait(TimeSpan.FromSeconds(5));
            _parec.Dispose();
        }
    }

    public static (int Code, string Out, string Err) Run(string file, string args, TimeSpan timeout)
    {
        // A listing in this process never sees a device half removed (see DeviceListGate).
        if (args.StartsWith("unload-module", StringComparison.Ordinal))
            lock (DeviceListGate.Lock) return RunProcess(file, args, timeout);
        return RunProcess(file, args, timeout);
    }

    private static (int Code, string Out, string Err) RunProcess(string file, string args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

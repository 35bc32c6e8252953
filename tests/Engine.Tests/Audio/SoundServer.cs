using System.Diagnostics;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>The project's headless sound server, started through scripts/sound-server, and listening at its sinks.</summary>
internal static class SoundServer
{
    public const string OutputMonitor = "pemilumo_out.monitor";
    public const int MonitorRate = 48000;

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

    /// <summary>Speaks a sound file into the virtual microphone; returns when it has been played.</summary>
    public static void PlayIntoMic(string file)
    {
        var (code, _, err) = Run(Path.Combine(RepoRoot, "scripts", "sound-server"), $"--play-into-mic \"{file}\"", TimeSpan.FromSeconds(30));
        if (code != 0) throw new InvalidOperationException("--play-into-mic failed: " + err);
    }

    /// <summary>Records the output sink's monitor while <paramref name="during"/> runs, as mono floats at 48 kHz.</summary>
    public static float[] RecordOutput(TimeSpan length, Action? during = null)
    {
        var psi = new ProcessStartInfo("parec", $"--latency-msec=5 -d {OutputMonitor} --raw --format=s16le --rate={MonitorRate} --channels=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var ms = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
        Thread.Sleep(150); // parec connects
        during?.Invoke();
        Thread.Sleep(length);
        p.Kill();
        p.WaitForExit();
        copy.Wait(TimeSpan.FromSeconds(5));
        var bytes = ms.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    public static (int Code, string Out, string Err) Run(string file, string args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

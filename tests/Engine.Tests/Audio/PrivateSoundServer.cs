using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>
/// A PulseAudio of this test's own, on a socket in a temporary folder, that the test may kill and start
/// again; the process points its clients at it (PULSE_SERVER) while it lives. The shared sound server
/// that other test runs use is never touched.
/// </summary>
internal sealed partial class PrivateSoundServer : IDisposable
{
    public const string Sink = "private_out";

    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-pa-").FullName;
    private readonly string? _serverBefore = Environment.GetEnvironmentVariable("PULSE_SERVER");
    private Process? _daemon;
    private Process? _keepAlive;

    public PrivateSoundServer()
    {
        File.WriteAllText(Path.Combine(_dir, "server.pa"), $"""
            load-module module-native-protocol-unix auth-anonymous=1 socket={Socket}
            load-module module-null-sink sink_name={Sink} rate=48000 channels=2
            set-default-sink {Sink}
            load-module module-always-sink
            """);
        Start();
        SetPulseServer("unix:" + Socket);
    }

    public string Socket => Path.Combine(_dir, "native");

    public bool IsRunning => _daemon is { HasExited: false };

    /// <summary>Starts the daemon and waits until it answers, with a null sink kept in real time.</summary>
    public void Start()
    {
        var psi = new ProcessStartInfo("pulseaudio",
            $"-n -F \"{Path.Combine(_dir, "server.pa")}\" --daemonize=no --exit-idle-time=-1 --disallow-exit --system=false --use-pid-file=no --log-target=file:\"{Path.Combine(_dir, "log")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["PULSE_RUNTIME_PATH"] = _dir;
        psi.Environment["PULSE_STATE_PATH"] = _dir;
        _daemon = Process.Start(psi)!;
        var clock = Stopwatch.StartNew();
        while (Pactl("info").Code != 0)
        {
            if (_daemon.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException("the private pulseaudio did not start: " + File.ReadAllText(Path.Combine(_dir, "log")));
            Thread.Sleep(20);
        }
        _keepAlive = Process.Start(new ProcessStartInfo("pacat", $"-s unix:{Socket} --latency-msec=10 -d {Sink} /dev/zero") { RedirectStandardError = true })!;
        // A new null sink's monitor gives no samples for a while.
        while (Record(TimeSpan.FromMilliseconds(200)).Length == 0)
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("the private sink gave no samples");
    }

    /// <summary>Kills the daemon outright (SIGKILL), as a crash would: it leaves its socket file behind.</summary>
    public void Kill()
    {
        StopKeepAlive();
        if (_daemon is null) return;
        try { _daemon.Kill(); } catch (InvalidOperationException) { }
        _daemon.WaitForExit();
        _daemon.Dispose();
        _daemon = null;
    }

    /// <summary>Starts recording the sink's monitor while the caller goes on.</summary>
    public SoundServer.Recording Listen() => new(Sink + ".monitor", "unix:" + Socket);

    /// <summary>Records the sink's monitor as mono floats at 48 kHz.</summary>
    public float[] Record(TimeSpan length)
    {
        var psi = new ProcessStartInfo("parec", $"-s unix:{Socket} --latency-msec=5 -d {Sink}.monitor --raw --format=s16le --rate=48000 --channels=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var ms = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
        Thread.Sleep(150); // parec connects
        Thread.Sleep(length);
        p.Kill();
        p.WaitForExit();
        copy.Wait(TimeSpan.FromSeconds(5));
        var bytes = ms.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    private (int Code, string Out) Pactl(string args)
    {
        var (code, output, _) = SoundServer.Run("pactl", $"-s unix:{Socket} {args}", TimeSpan.FromSeconds(5));
        return (code, output);
    }

    private void StopKeepAlive()
    {
        if (_keepAlive is null) return;
        try { _keepAlive.Kill(); } catch (InvalidOperationException) { }
        _keepAlive.Dispose();
        _keepAlive = null;
    }

    public void Dispose()
    {
        Kill();
        SetPulseServer(_serverBefore);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Both the managed view and the native environment the sound library reads.</summary>
    private static void SetPulseServer(string? value)
    {
        Environment.SetEnvironmentVariable("PULSE_SERVER", value);
        if (value is null) unsetenv("PULSE_SERVER");
        else setenv("PULSE_SERVER", value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}

using System.Diagnostics;

namespace PemiLumo.App.Tests.Audio;

/// <summary>
/// A sound server of this test's own, started by scripts/sound-server with its own state and socket folders, so
/// what it hears is what the test plays, whatever other programs play into the shared one; stopped at dispose.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    public PrivateSoundServer()
    {
        Folder = Directory.CreateTempSubdirectory("pemilumo-pulse-").FullName;
        Directory.CreateDirectory(RuntimeFolder);
        var (code, output) = Script("", TimeSpan.FromSeconds(30));
        if (code != 0) throw new InvalidOperationException("the private sound server did not start: " + output);
    }

    public string Folder { get; }
    string RuntimeFolder => Path.Combine(Folder, "run");

    /// <summary>The lock the script's callers wait on (in its state folder, named for the user).</summary>
    public string LockFile => Path.Combine(Folder, "pemilumo-sound-" + UserId(), "lock");

    static string UserId()
    {
        using var p = Process.Start(new ProcessStartInfo("id", "-u") { RedirectStandardOutput = true })!;
        return p.StandardOutput.ReadToEnd().Trim();
    }

    /// <summary>Points a process at this server (the script, the app, paplay alike).</summary>
    public ProcessStartInfo Apply(ProcessStartInfo info)
    {
        info.Environment["TMPDIR"] = Folder;
        info.Environment["PULSE_RUNTIME_PATH"] = RuntimeFolder;
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeFolder, "native");
        return info;
    }

    /// <summary>scripts/sound-server with these arguments against this server, started.</summary>
    public Process Start(string args, IDictionary<string, string>? environment = null)
    {
        var info = Apply(new ProcessStartInfo(SoundFiles.Script("sound-server"), args) { RedirectStandardOutput = true, RedirectStandardError = true });
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    /// <summary>Runs the script to its end within <paramref name="limit"/>; its exit code and output, or -1 when it did not end.</summary>
    public (int Code, string Output) Script(string args, TimeSpan limit, IDictionary<string, string>? environment = null)
    {
        using var p = Start(args, environment);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "did not end");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        Script("--stop", TimeSpan.FromSeconds(20));
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

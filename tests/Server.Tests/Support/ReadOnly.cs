using System.Diagnostics;

namespace PemiLumo.Server.Tests.Support;

/// <summary>
/// Makes a file or folder unwritable for the server's user. Root writes through file modes, so as root the
/// immutable attribute does it (chattr); as anyone else the mode does.
/// </summary>
public sealed class ReadOnly : IDisposable
{
    readonly string _path;
    readonly UnixFileMode _mode;

    ReadOnly(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
    }

    public static ReadOnly Make(string path)
    {
        var made = new ReadOnly(path);
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            Chattr("+i", path);
        else
            File.SetUnixFileMode(path, made._mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return made;
    }

    public void Dispose()
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            Chattr("-i", _path);
        else
            File.SetUnixFileMode(_path, _mode);
    }

    static void Chattr(string flag, string path)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        if (chattr.ExitCode != 0)
            throw new InvalidOperationException($"chattr {flag} {path}: {chattr.StandardError.ReadToEnd()}");
    }
}

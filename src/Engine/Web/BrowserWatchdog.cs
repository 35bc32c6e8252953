using System.Diagnostics;
using System.Globalization;

namespace PemiLumo.Engine.Web;

/// <summary>
/// Ends a browser the app started when the app ends, however it ends (a kill -9 included), and removes its
/// profile. A small shell waits on a pipe from this process: the kernel closes the pipe when this process goes,
/// whatever ended it, and the shell then kills the browser's process group and deletes the profile folder.
/// A normal close stops the watchdog first and ends the browser itself.
/// </summary>
public sealed class BrowserWatchdog : IDisposable
{
    // Reads until the pipe closes; then the group (or the lone process if it leads none) and the profile go.
    // A browser that ended long before may have left its id to another process: only the same process (the
    // same start time) is ended, or what is left of its group once it is gone (the kernel gives no new process
    // an id still in use as a group's). The profile goes once the group has ended; the last writes of dying
    // processes may still land while it is deleted, so that is tried for a while.
    const string Script = """
        cat >/dev/null
        started() { sed 's/^.*) //' "/proc/$1/stat" 2>/dev/null | cut -d' ' -f20; }
        if [ "$(started "$1")" = "$2" ]; then
          kill -s KILL -- "-$1" 2>/dev/null || kill -s KILL "$1" 2>/dev/null
        elif [ ! -e "/proc/$1" ]; then
          kill -s KILL -- "-$1" 2>/dev/null
        fi
        i=0
        while [ $i -lt 100 ] && kill -0 -- "-$1" 2>/dev/null; do sleep 0.1; i=$((i + 1)); done
        i=0
        while [ $i -lt 50 ]; do
          rm -rf -- "$3" 2>/dev/null
          [ -e "$3" ] || break
          sleep 0.2; i=$((i + 1))
        done
        """;

    readonly Process watchdog;
    bool stopped;

    BrowserWatchdog(Process watchdog) => this.watchdog = watchdog;

    /// <summary>Watches a browser process (the leader of its own process group when started through setsid).</summary>
    public static BrowserWatchdog? Start(int browserPid, string profile)
    {
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(Script);
        info.ArgumentList.Add("browser-watchdog");
        info.ArgumentList.Add(browserPid.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add((ProcessStartTime.Of(browserPid) ?? 0).ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(profile);
        try
        {
            var p = Process.Start(info);
            return p == null ? null : new BrowserWatchdog(p);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The shell's process id.</summary>
    public int ProcessId => watchdog.Id;

    /// <summary>Acts as if this process had ended: the pipe closes and the watchdog does its work (tests use it).</summary>
    internal void ReleaseAsIfEnded()
    {
        stopped = true;
        watchdog.StandardInput.Close();
    }

    /// <summary>Stops the watchdog without letting it act, before the browser is ended the normal way.</summary>
    public void Dispose()
    {
        if (!stopped)
        {
            stopped = true;
            try { watchdog.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            catch (System.ComponentModel.Win32Exception) { }
        }
        watchdog.Dispose();
    }
}

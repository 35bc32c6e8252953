using System.Globalization;
using PemiLumo.Engine;

namespace PemiLumo.Desktop;

/// <summary>
/// Milliseconds since this program began: since the runtime's first thread started. The process itself may be
/// older: a launcher script that prepares things and then execs the program keeps its process (and with it the
/// process's start time), and exec leaves only the main thread, so the first other thread marks the program's
/// own start (a few milliseconds after exec, when the runtime is loaded).
/// </summary>
internal static class ProgramClock
{
    /// <summary>Clock ticks per second of the kernel's process times (USER_HZ, 100 on Linux).</summary>
    const double TicksPerSecond = 100;

    static double? s_startSeconds;

    public static double ElapsedMilliseconds()
    {
        s_startSeconds ??= StartSeconds();
        return (Uptime() - s_startSeconds.Value) * 1000;
    }

    /// <summary>Seconds after boot at which the earliest thread other than the main one started; the process start without one.</summary>
    static double StartSeconds()
    {
        int main = Environment.ProcessId;
        long? earliest = null, process = null;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (!int.TryParse(Path.GetFileName(task), CultureInfo.InvariantCulture, out var tid) || StartTicks(task) is not { } start) continue;
            if (tid == main) process = start;
            else if (earliest == null || start < earliest) earliest = start;
        }
        return (earliest ?? process ?? 0) / TicksPerSecond;
    }

    /// <summary>When a task started, in clock ticks after boot.</summary>
    static long? StartTicks(string task) => ProcessStartTime.FromStat(Path.Combine(task, "stat"));

    static double Uptime() =>
        double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
}

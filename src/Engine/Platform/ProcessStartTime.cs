using System.Globalization;

namespace PemiLumo.Engine;

/// <summary>
/// When a process started, in clock ticks since boot (field 22 of its /proc stat): with its id, it names one
/// process, not a later one the kernel gave the same id.
/// </summary>
public static class ProcessStartTime
{
    /// <summary>The start time of a running process; null when it does not run (or there is no /proc).</summary>
    public static long? Of(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name (field 2) may hold spaces and brackets; the fields after its closing bracket are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[19], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}

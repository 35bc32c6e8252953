using System.Globalization;

namespace PemiLumo.Engine;

/// <summary>
/// When a process started, in clock ticks since boot (field 22 of its /proc stat): with its id, it names one
/// process, not a later one the kernel gave the same id.
/// </summary>
public static class ProcessStartTime
{
    /// <summary>The start time of a running process; null when it does not run (or there is no /proc).</summary>
    public static long? Of(int pid) => FromStat($"/proc/{pid}/stat");

    /// <summary>The start time in a process's or thread's stat file; null when it cannot be read.</summary>
    public static long? FromStat(string statFile)
    {
        try
        {
            return long.Parse(FieldsAfterName(File.ReadAllText(statFile))[19], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The fields of a stat line from the third on (state, parent, group, ...): the command name (field 2) may hold
    /// spaces and brackets, the fields after its closing bracket are plain. At most <paramref name="count"/> when given,
    /// the last holding the rest.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The line has no command name.</exception>
    internal static string[] FieldsAfterName(string stat, int count = int.MaxValue) =>
        stat[(stat.LastIndexOf(')') + 2)..].Split(' ', count);
}

using System.Globalization;

namespace PemiLumo.Engine;

/// <summary>The processes of a process group, read from /proc.</summary>
public static class ProcessGroup
{
    /// <summary>
    /// Ids of the group's processes that still run. Zombies are left out: they are dead, and only wait for their
    /// parent (often init, for the orphans of a killed process) to collect them.
    /// </summary>
    public static List<int> LiveMembers(int group)
    {
        var members = new List<int>();
        IEnumerable<string> entries;
        try { entries = Directory.EnumerateDirectories("/proc"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return members; }
        foreach (var entry in entries)
        {
            if (!int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                // state, parent, group
                var fields = ProcessStartTime.FieldsAfterName(File.ReadAllText(Path.Combine(entry, "stat")), 4);
                if (fields[0] != "Z" && fields[2] == group.ToString(CultureInfo.InvariantCulture)) members.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException) { }
        }
        return members;
    }
}

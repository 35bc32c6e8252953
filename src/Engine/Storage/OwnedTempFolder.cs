using System.Globalization;

namespace PemiLumo.Engine;

/// <summary>
/// A folder under the temp folder marked with the process that made it (its id and start time), so that what a
/// killed process left behind is recognised and swept up by a later one, while folders of processes that still
/// run are left alone.
/// </summary>
public static class OwnedTempFolder
{
    /// <summary>The file naming the process that owns a folder.</summary>
    public const string OwnerFile = "owner";

    /// <summary>Makes a new folder named <paramref name="prefix"/> and a random tail under <paramref name="parent"/> (the temp folder when null), marked as this process's.</summary>
    public static string Create(string prefix, string? parent = null)
    {
        var dir = parent == null
            ? Directory.CreateTempSubdirectory(prefix).FullName
            : Directory.CreateDirectory(Path.Combine(parent, prefix + Guid.NewGuid().ToString("N")[..12])).FullName;
        File.WriteAllText(Path.Combine(dir, OwnerFile), Mark(Environment.ProcessId, ProcessStartTime.Of(Environment.ProcessId)));
        return dir;
    }

    /// <summary>
    /// Deletes a folder; a process still writing its last files gets a few tries. The owner mark goes last, so a
    /// folder that could not be deleted whole is still swept up later.
    /// </summary>
    public static void Delete(string? dir)
    {
        if (dir == null) return;
        for (int i = 0; i < 10; i++)
        {
            try
            {
                foreach (var sub in Directory.EnumerateDirectories(dir)) Directory.Delete(sub, recursive: true);
                foreach (var file in Directory.EnumerateFiles(dir))
                    if (Path.GetFileName(file) != OwnerFile) File.Delete(file);
                File.Delete(Path.Combine(dir, OwnerFile));
                Directory.Delete(dir);
                return;
            }
            catch (DirectoryNotFoundException) { return; }
            catch (IOException) { Thread.Sleep(50); }
            catch (UnauthorizedAccessException) { return; }
        }
    }

    /// <summary>
    /// Deletes the folders named <paramref name="prefix"/>* under <paramref name="parent"/> (the temp folder when
    /// null) whose owner no longer runs; folders of running processes, and folders without an owner mark, are left
    /// alone. Returns how many went.
    /// </summary>
    public static int RemoveStale(string prefix, string? parent = null)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(parent ?? Path.GetTempPath(), prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var dir in candidates)
        {
            string mark;
            try { mark = File.ReadAllText(Path.Combine(dir, OwnerFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (OwnerRuns(mark)) continue;
            Delete(dir);
            if (!Directory.Exists(dir)) removed++;
        }
        return removed;
    }

    static string Mark(int pid, long? start) => pid.ToString(CultureInfo.InvariantCulture) + " " + (start ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the process a mark names still runs (the same process, not a later one given its id).</summary>
    static bool OwnerRuns(string mark)
    {
        var parts = mark.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var pid)
            || !long.TryParse(parts[1], CultureInfo.InvariantCulture, out var start))
            return false;
        return ProcessStartTime.Of(pid) is { } now && now == start;
    }
}

using System.Globalization;
using System.Text.Json;

namespace PemiLumo.Engine.Web;

/// <summary>
/// The throwaway browser profile of one web view: made fresh under the temp folder with the settings the app
/// wants (no password saving, no translation, no first-run or sign-in prompts, Korean first), marked with the
/// process that made it, deleted when the view closes, and swept up at a later start when a kill left it behind.
/// </summary>
public static class ChromiumProfile
{
    const string Prefix = "webview-";

    /// <summary>The file naming the process that owns a profile: its id and start time.</summary>
    public const string OwnerFile = "owner";

    /// <summary>Language of the pages and of the browser's own texts.</summary>
    public const string Language = "ko";

    /// <summary>Makes a new profile folder (under the temp folder when none is given) with its preferences and owner mark; gives its path.</summary>
    public static string Create(string? parent = null)
    {
        var dir = parent == null
            ? Directory.CreateTempSubdirectory(Prefix).FullName
            : Directory.CreateDirectory(Path.Combine(parent, Prefix + Guid.NewGuid().ToString("N")[..12])).FullName;
        File.WriteAllText(Path.Combine(dir, OwnerFile), OwnerMark(Environment.ProcessId, ProcessStart(Environment.ProcessId)));
        var defaults = Path.Combine(dir, "Default");
        Directory.CreateDirectory(defaults);
        File.WriteAllText(Path.Combine(defaults, "Preferences"), JsonSerializer.Serialize(Preferences));
        return dir;
    }

    /// <summary>Deletes a profile folder; a browser still writing its last files gets a few tries.</summary>
    public static void Delete(string? dir)
    {
        if (dir == null) return;
        for (int i = 0; i < 5; i++)
        {
            try { Directory.Delete(dir, recursive: true); return; }
            catch (DirectoryNotFoundException) { return; }
            catch (IOException) { Thread.Sleep(50); }
            catch (UnauthorizedAccessException) { return; }
        }
    }

    /// <summary>
    /// Deletes the profiles under <paramref name="tempFolder"/> (the temp folder when null) whose owning process no
    /// longer runs; profiles of running processes, and folders without an owner mark, are left alone. Returns how
    /// many went.
    /// </summary>
    public static int RemoveStale(string? tempFolder = null)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(tempFolder ?? Path.GetTempPath(), Prefix + "*"); }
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

    static string OwnerMark(int pid, long? start) => pid.ToString(CultureInfo.InvariantCulture) + " " + (start ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the process a mark names still runs (the same process, not a later one given its id).</summary>
    static bool OwnerRuns(string mark)
    {
        var parts = mark.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var pid)
            || !long.TryParse(parts[1], CultureInfo.InvariantCulture, out var start))
            return false;
        return ProcessStart(pid) is { } now && now == start;
    }

    /// <summary>When a process started, in clock ticks since boot (field 22 of its stat); null when it does not run.</summary>
    static long? ProcessStart(int pid)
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

    /// <summary>The profile's preferences: what the browser would otherwise offer a person in a normal window.</summary>
    static readonly object Preferences = new Dictionary<string, object>
    {
        ["credentials_enable_service"] = false,
        ["credentials_enable_autosignin"] = false,
        ["profile"] = new Dictionary<string, object> { ["password_manager_enabled"] = false },
        ["autofill"] = new Dictionary<string, object> { ["profile_enabled"] = false, ["credit_card_enabled"] = false },
        ["translate"] = new Dictionary<string, object> { ["enabled"] = false },
        ["intl"] = new Dictionary<string, object> { ["accept_languages"] = "ko-KR,ko", ["selected_languages"] = "ko-KR,ko" },
        ["browser"] = new Dictionary<string, object> { ["has_seen_welcome_page"] = true, ["check_default_browser"] = false },
        ["signin"] = new Dictionary<string, object> { ["allowed"] = false },
        ["search"] = new Dictionary<string, object> { ["suggest_enabled"] = false },
    };
}

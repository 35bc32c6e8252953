namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>
/// Builds into a sibling folder and swaps it in with renames, so readers see the old content or the
/// new one, never half of either; leftovers of a killed build are cleaned up or restored next time.
/// </summary>
public sealed class OutputSwap : IDisposable
{
    private readonly string _target;
    private readonly string _temp;

    /// <summary>The new content, built beside the target.</summary>
    public string StagedContent => Path.Combine(_temp, "content");
    public string WorkDir => Path.Combine(_temp, "work");

    public OutputSwap(string target)
    {
        _target = Path.TrimEndingDirectorySeparator(target);
        var parent = Path.GetDirectoryName(_target)!;
        var name = Path.GetFileName(_target);
        Directory.CreateDirectory(parent);
        Recover(parent, name);
        _temp = Path.Combine(parent, $".{name}.building-{Environment.ProcessId}");
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
        Directory.CreateDirectory(StagedContent);
        Directory.CreateDirectory(WorkDir);
    }

    private static string OldName(string parent, string name, int pid) => Path.Combine(parent, $".{name}.old-{pid}");

    /// <summary>Restores a content folder left renamed by a build killed mid-swap, and drops dead builds' scratch.</summary>
    private void Recover(string parent, string name)
    {
        foreach (var old in Directory.EnumerateDirectories(parent, $".{name}.old-*"))
        {
            if (!Directory.Exists(_target)) Directory.Move(old, _target);
            else Directory.Delete(old, true);
        }
        foreach (var stale in Directory.EnumerateDirectories(parent, $".{name}.building-*"))
        {
            if (int.TryParse(stale[(stale.LastIndexOf('-') + 1)..], out var pid) && pid != Environment.ProcessId && IsAlive(pid)) continue;
            Directory.Delete(stale, true);
        }
    }

    private static bool IsAlive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Moves the staged content into place.</summary>
    public void Commit()
    {
        var old = OldName(Path.GetDirectoryName(_target)!, Path.GetFileName(_target), Environment.ProcessId);
        if (Directory.Exists(_target)) Directory.Move(_target, old);
        Directory.Move(StagedContent, _target);
        if (Directory.Exists(old)) Directory.Delete(old, true);
    }

    public void Dispose()
    {
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }
}

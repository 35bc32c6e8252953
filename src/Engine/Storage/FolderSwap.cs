namespace PemiLumo.Engine;

/// <summary>
/// Replaces a folder by a staged one with two renames, recorded in a journal file beside it, so that a crash at
/// any moment leaves the old folder or the new one whole, and the next start can tell whether the change was
/// recorded. The staging, retired and journal names sit beside the target: <c>.NAME.new</c>, <c>.NAME.old</c>,
/// <c>.NAME.swap</c>.
/// </summary>
public static class FolderSwap
{
    /// <summary>Where the new content is to be prepared before <see cref="Swap"/>.</summary>
    public static string StagingPath(string target) => Beside(target, ".new");

    public static string RetiredPath(string target) => Beside(target, ".old");

    public static string JournalPath(string target) => Beside(target, ".swap");

    /// <summary>
    /// Puts <paramref name="staged"/> in the place of <paramref name="target"/>. <paramref name="commit"/> runs once
    /// the new folder is in place (the caller records what it holds); only then is the journal removed. The old
    /// folder is moved aside; <see cref="DeleteRetired"/> removes it, which may take a while.
    /// </summary>
    public static void Swap(string staged, string target, Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        string journal = JournalPath(target);
        string retired = RetiredPath(target);
        DeleteFolder(retired);
        File.WriteAllBytes(journal, []);
        bool hadTarget = Directory.Exists(target);
        if (hadTarget) Directory.Move(target, retired);
        try
        {
            Directory.Move(staged, target);
        }
        catch
        {
            if (hadTarget && !Directory.Exists(target)) Directory.Move(retired, target);
            throw;
        }
        commit();
        File.Delete(journal);
    }

    /// <summary>
    /// Tidies up after a crash: an unfinished staging folder is removed, an old folder whose successor never
    /// arrived is put back, a retired one is deleted. True while a swap is recorded as begun and not committed:
    /// the folder may then hold something other than what was recorded, and should be fetched again.
    /// </summary>
    public static bool Recover(string target)
    {
        DeleteFolder(StagingPath(target));
        string retired = RetiredPath(target);
        if (Directory.Exists(retired))
        {
            if (Directory.Exists(target)) DeleteFolder(retired);
            else Directory.Move(retired, target);
        }
        return File.Exists(JournalPath(target));
    }

    /// <summary>Deletes the folder a swap moved aside, if any.</summary>
    public static void DeleteRetired(string target) => DeleteFolder(RetiredPath(target));

    /// <summary>Deletes a folder with everything in it; a missing folder is fine.</summary>
    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static string Beside(string target, string suffix)
    {
        string full = Path.GetFullPath(target).TrimEnd(Path.DirectorySeparatorChar);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + suffix);
    }
}

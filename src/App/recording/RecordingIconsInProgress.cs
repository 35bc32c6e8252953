using System.Globalization;
using Container.UtilSystem;

namespace Container.MicRecordSystem;

/// <summary>
/// The icons a slot's recording in progress was decorated with, kept in the preferences from its first second, so a
/// recording that a killed run leaves behind comes back at the next start with its icons rather than bare. The slot's
/// own icon entry is written only when a recording is saved, so an abandoned recording never touches the icons of the
/// recording it would have replaced.
/// </summary>
public static class RecordingIconsInProgress
{
    const string SUFFIX = "_iconsInProgress";
    const char SEPARATOR = '|';

    static string Key(string bookSno, string slot) => bookSno + "_" + slot + SUFFIX;

    /// <summary>Keeps the icons of the recording that now starts into a book's slot.</summary>
    public static void Begin(string bookSno, string bookNum, string slot, IEnumerable<int> icons)
    {
        if (bookSno.Length == 0 || bookNum.Length == 0) return;
        string iconData = string.Concat(icons.Select(i => "/" + i.ToString(CultureInfo.InvariantCulture)));
        PemiLumoSaveData.SetString(Key(bookSno, slot), bookNum + SEPARATOR + iconData);
    }

    /// <summary>Forgets them: the recording was saved (its icons are in the slot's entry now) or given up.</summary>
    public static void End(string bookSno, string slot)
    {
        if (PemiLumoSaveData.HasKey(Key(bookSno, slot))) PemiLumoSaveData.DeleteKey(Key(bookSno, slot));
    }

    /// <summary>
    /// Gives the slot's recovered recording the icons it was being recorded with; false when none were kept.
    /// </summary>
    public static bool Restore(string bookSno, string slot)
    {
        string kept = PemiLumoSaveData.GetString(Key(bookSno, slot), "");
        End(bookSno, slot);
        int at = kept.IndexOf(SEPARATOR, StringComparison.Ordinal);
        if (at <= 0) return false;
        string iconName = slot == PemiLumoSaveData.RECFILE_1 ? PemiLumoSaveData.ICONFILE_1 : PemiLumoSaveData.ICONFILE_2;
        PemiLumoSaveData.SetStringRecordingIconIndex(kept[..at], iconName, kept[(at + 1)..]);
        return true;
    }
}

using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>
/// Brings the recording files on disk and the slot flags in the preferences into agreement when the app starts.
/// The recorder captures into the slot's file, so a run killed while recording leaves that recording behind: it is
/// put in the slot's place with everything up to its last synced second. A file whose flag was never written gets
/// its flag, a flag whose file is gone is cleared. Each repair is one log line.
/// </summary>
public static class RecordFileRepair
{
    static readonly string[] Slots = [PemiLumoSaveData.RECFILE_1, PemiLumoSaveData.RECFILE_2];

    /// <summary>Repairs the recording folder and the flags; returns how many repairs were made.</summary>
    public static int Run()
    {
        string folder = FileUtility.GetRecordingFolderPath();
        int repairs = 0;
        try
        {
            if (Directory.Exists(folder))
            {
                foreach (string temp in Directory.GetFiles(folder, "." + "*" + WavFileRecorder.TempSuffix))
                {
                    string name = Path.GetFileName(temp);
                    if (name.Length <= 1 + WavFileRecorder.TempSuffix.Length) continue;
                    string target = Path.Combine(folder, name[1..^WavFileRecorder.TempSuffix.Length]);
                    bool recovered = WavFileRecorder.RecoverInterrupted(target);
                    bool icons = recovered && SlotOf(Path.GetFileNameWithoutExtension(target)) is { } slot
                        && RecordingIconsInProgress.Restore(slot.BookSno, slot.Name);
                    // A temp file that is still there could not be read or moved; it is left for the next start.
                    Debug.Log("RecordFile repair : interrupted recording " + (recovered ? "recovered into " + Path.GetFileName(target) + (icons ? " with its icons" : "")
                        : File.Exists(temp) ? "could not be recovered " + name : "held nothing, removed " + name));
                    repairs++;
                }
                foreach (string file in Directory.GetFiles(folder, "*" + FileUtility.EXTENSION_WAV))
                {
                    if (SlotOf(Path.GetFileNameWithoutExtension(file)) is not { } slot) continue;
                    if (PemiLumoSaveData.GetBoolRecordingFile(slot.BookSno, slot.Name, false)) continue;
                    PemiLumoSaveData.SetBoolRecordingFile(slot.BookSno, slot.Name, true);
                    Debug.Log("RecordFile repair : " + Path.GetFileName(file) + " had no history entry, entry added");
                    repairs++;
                }
            }
            foreach (string key in PreferenceStore.Default.Keys)
            {
                if (SlotOf(key) is not { } slot || !PemiLumoSaveData.GetBoolRecordingFile(slot.BookSno, slot.Name, false)) continue;
                if (File.Exists(Path.Combine(folder, key + FileUtility.EXTENSION_WAV))) continue;
                PemiLumoSaveData.SetBoolRecordingFile(slot.BookSno, slot.Name, false);
                Debug.Log("RecordFile repair : " + key + " had no recording file, entry cleared");
                repairs++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("RecordFile repair error : " + e.Message);
        }
        return repairs;
    }

    /// <summary>The book and slot of a name "bookSno_recFile_1" (a file name without extension, or a flag key).</summary>
    static (string BookSno, string Name)? SlotOf(string name)
    {
        foreach (string slot in Slots)
        {
            string suffix = "_" + slot;
            if (name.Length <= suffix.Length || !name.EndsWith(suffix, StringComparison.Ordinal)) continue;
            string bookSno = name[..^suffix.Length];
            if (bookSno.IndexOfAny(['/', '\\', '\0']) >= 0 || bookSno is "." or "..") return null;
            return (bookSno, slot);
        }
        return null;
    }
}

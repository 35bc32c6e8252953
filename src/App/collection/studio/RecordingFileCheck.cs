using Container.UtilSystem;

namespace UI;

/// <summary>
/// Which recording files on disk can be played: present, and a RIFF/WAVE file. Read once when the recording
/// collection opens, off the main thread; nothing on disk is changed.
/// </summary>
public sealed class RecordingFileCheck
{
    /// <summary>Why a recording listed in the history is left out.</summary>
    public enum Problem { None, Missing, NotWav }

    readonly Dictionary<string, bool> dic_files;

    RecordingFileCheck(Dictionary<string, bool> files) => dic_files = files;

    /// <summary>Reads the recording folder: every WAV file's name and whether it holds a WAV header.</summary>
    public static Task<RecordingFileCheck> ScanAsync()
    {
        string folder = FileUtility.GetRecordingFolderPath();
        return Task.Run(() =>
        {
            var files = new Dictionary<string, bool>(StringComparer.Ordinal);
            try
            {
                if (Directory.Exists(folder))
                    foreach (string path in Directory.EnumerateFiles(folder, "*" + FileUtility.EXTENSION_WAV))
                        files[Path.GetFileName(path)] = IsWav(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PemiLumo.Engine.Debug.Log("Recording folder not readable : " + e.Message);
            }
            return new RecordingFileCheck(files);
        });
    }

    /// <summary>The file name of a book's slot: bookSno_recFile_1.wav.</summary>
    public static string FileName(string bookSno, string slotName) => bookSno + "_" + slotName + FileUtility.EXTENSION_WAV;

    public Problem Check(string bookSno, string slotName) =>
        !dic_files.TryGetValue(FileName(bookSno, slotName), out bool wav) ? Problem.Missing : wav ? Problem.None : Problem.NotWav;

    static bool IsWav(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            Span<byte> header = stackalloc byte[12];
            if (file.Length < PemiLumo.Engine.Audio.WavHeader.Size || file.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12) return false;
            return header[..4].SequenceEqual("RIFF"u8) && header[8..12].SequenceEqual("WAVE"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

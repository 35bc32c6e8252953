using System.Text.Json;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Every path under the app's data folder, and the few file operations the app needs.</summary>
/// <remarks>
/// Book serials, card names and holiday codes come from the server or a downloaded archive; they are only
/// accepted as single plain names, so that no answer can point a read or a write outside the data folder.
/// </remarks>
public static class FileUtility
{
    public const string BOOKCONTENTS_FOLDERNAME = "BookContents";
    public const string COMMON_FOLDERNAME = "Common";
    public const string COMMON_FILENAME = "PELU";
    public const string PATH_COMMON_THUMBNAIL = "Common/PELU";
    public const string COMMON_HOLLIDAY = "HOlIDAY";
    public const string MYSTUDIO_RECORDFILE_FOLDERNAME = "MyStudioRecFile";
    public const string PEMI = "pemi";
    public const string LUMO = "lumo";
    public const string EXTENSION_MP3 = ".mp3";
    public const string EXTENSION_PNG_S = ".png";
    public const string EXTENSION_PNG_L = ".PNG";
    public const string EXTENSION_ZIP = ".zip";
    public const string JSON_FOLDERNAME = ".json";
    public const string EXTENSION_WAV = ".wav";

    /// <summary>Below this many free bytes no download or recording is started (200 MiB).</summary>
    public const long MIN_FREE_STORAGE = 209_715_200;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>The app's data folder; every path below is under it.</summary>
    public static string Root => AppInfo.DataPath;

    /// <summary>Where the free-space figure comes from; the platform bridge takes this over when it starts.</summary>
    public static Func<long> FreeStorageSource { get; set; } = () => AppInfo.FreeDiskSpace;

    public static string GetBookImageFilePath() => Path.Combine(Root, BOOKCONTENTS_FOLDERNAME);

    public static string GetBookFilePath(string bookSno) => Path.Combine(GetBookImageFilePath(), SafeName(bookSno, nameof(bookSno)));

    public static string GetCommonImageFilePath() => Path.Combine(Root, COMMON_FOLDERNAME, COMMON_FILENAME);

    /// <summary>The book's thumbnail without extension; <see cref="UploadImageFile"/> adds it.</summary>
    public static string GetCommonPNGFilePath(string bookSno)
    {
        string name = SafeName(bookSno, nameof(bookSno));
        return Path.Combine(GetCommonImageFilePath(), name, name);
    }

    /// <summary>The book's title narration for night (Pemi) or day (Lumo).</summary>
    public static string GetCommonNarrationFilePath(string bookSno, bool isPemi)
    {
        string name = SafeName(bookSno, nameof(bookSno));
        string file = (isPemi ? PEMI : LUMO) + name.Replace(COMMON_FILENAME, string.Empty) + EXTENSION_MP3;
        return Path.Combine(GetCommonImageFilePath(), name, file);
    }

    public static string GetHolliNarrationFilePath(string holidayCode) =>
        Path.Combine(GetCommonImageFilePath(), COMMON_HOLLIDAY, SafeName(holidayCode, nameof(holidayCode)));

    /// <summary>A vocabulary card's picture without extension.</summary>
    public static string GetCardPNGFilePath(string bookFolderPath, string cardName) =>
        Path.Combine(bookFolderPath, SafeName(cardName, nameof(cardName)));

    public static string GetRecordingFolderPath() => Path.Combine(Root, MYSTUDIO_RECORDFILE_FOLDERNAME);

    public static string SetRecordPath(string bookSno, string slotName)
    {
        string path = Path.Combine(GetRecordingFolderPath(),
            SafeName(bookSno, nameof(bookSno)) + "_" + SafeName(slotName, nameof(slotName)) + EXTENSION_WAV);
        Debug.Log("SetRecordPath : " + path);
        return path;
    }

    /// <summary>True when less than 200 MiB are free; exactly 200 MiB is enough.</summary>
    public static bool IsRecordFileLeakStorage() => FreeStorageSource() < MIN_FREE_STORAGE;

    /// <summary>Files directly in the folder; 0 when it is missing or cannot be read.</summary>
    public static int GetFileCount(string folder) => CountEntries(folder, Directory.GetFiles, nameof(GetFileCount));

    /// <summary>Subfolders directly in the folder; 0 when it is missing or cannot be read.</summary>
    public static int GetDirectoryFolderCount(string folder) => CountEntries(folder, Directory.GetDirectories, nameof(GetDirectoryFolderCount));

    /// <summary>Loads path + ".png", else path + ".PNG"; the picture keeps its own size. Null when missing or unreadable.</summary>
    /// <remarks>The requested size is only a hint from callers that know what they expect.</remarks>
    public static Texture2D? UploadImageFile(string filePath, int width, int height)
    {
        string path;
        if (File.Exists(filePath + EXTENSION_PNG_S)) path = filePath + EXTENSION_PNG_S;
        else if (File.Exists(filePath + EXTENSION_PNG_L)) path = filePath + EXTENSION_PNG_L;
        else
        {
            Debug.Log("Can't find image");
            return null;
        }
        try
        {
            return Texture2D.FromPng(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Debug.Log("[UploadImageFile Error] : " + e.Message);
            return null;
        }
    }

    /// <summary>A book's content file (path without ".json"); null when it is missing or not readable as one.</summary>
    public static Container.InfoSystem.PeluBookJsonData? LoadJsonDataFile(string path) => LoadJsonDataFile<Container.InfoSystem.PeluBookJsonData>(path);

    /// <summary>Reads path + ".json" into a record by member name; null when the file is missing or not readable as one.</summary>
    public static T? LoadJsonDataFile<T>(string path) where T : class
    {
        string file = path + JSON_FOLDERNAME;
        Debug.Log("LoadJsonDataFile path : " + file);
        if (!File.Exists(file))
        {
            Debug.Log("Load Fail");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file, System.Text.Encoding.UTF8), JsonOptions);
        }
        catch (Exception e)
        {
            Debug.Log("JsonData Read Error : " + e.Message);
            return null;
        }
    }

    private static int CountEntries(string folder, Func<string, string[]> list, string operation)
    {
        if (!Directory.Exists(folder)) return 0;
        try
        {
            return list(folder).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.Log(operation + " error : " + e.Message);
            return 0;
        }
    }

    /// <summary>Accepts one plain file or folder name; anything that could leave its parent folder is refused.</summary>
    internal static string SafeName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." ||
            name.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"{what} is not a plain name: \"{name}\"", what);
        return name;
    }
}

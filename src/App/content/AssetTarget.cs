namespace Container.UtilSystem;

/// <summary>Where one content archive goes: the archive file, the folder it fills, and where its version is kept.</summary>
public sealed record AssetTarget
{
    /// <summary>"common" or the book's serial, for the log.</summary>
    public required string Label { get; init; }

    /// <summary>The downloaded archive; its body arrives in this path + ".part" first.</summary>
    public required string ArchivePath { get; init; }

    /// <summary>The folder the archive's content is swapped into.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The top folder every entry of the archive lies in, or null when the entries lie at the top.</summary>
    public string? EntryRoot { get; init; }

    /// <summary>Whether a folder holds complete content of this kind.</summary>
    public required Func<string, bool> IsComplete { get; init; }

    public required Func<string> ReadVersion { get; init; }

    public required Action<string> SaveVersion { get; init; }

    public string PartPath => ArchivePath + ".part";

    /// <summary>The common archive: root/folder/name.zip holds the folder name, unpacked as root/folder/name; present when that has a subfolder.</summary>
    public static AssetTarget Common(string folderName, string name)
    {
        string parent = Path.Combine(FileUtility.Root, FileUtility.SafeName(folderName, nameof(folderName)));
        string safe = FileUtility.SafeName(name, nameof(name));
        return new AssetTarget
        {
            Label = "common",
            ArchivePath = Path.Combine(parent, safe + FileUtility.EXTENSION_ZIP),
            ContentFolder = Path.Combine(parent, safe),
            EntryRoot = safe,
            IsComplete = folder => FileUtility.GetDirectoryFolderCount(folder) > 0,
            ReadVersion = () => PemiLumoSaveData.GetCommonAssetVersion(string.Empty),
            SaveVersion = PemiLumoSaveData.SaveCommonAssetVersion,
        };
    }

    /// <summary>A book's archive: root/folder/bookSno.zip unpacked into root/folder/bookSno; present when that holds a file directly.</summary>
    public static AssetTarget Book(string folderName, string bookSno)
    {
        string parent = Path.Combine(FileUtility.Root, FileUtility.SafeName(folderName, nameof(folderName)));
        string safe = FileUtility.SafeName(bookSno, nameof(bookSno));
        return new AssetTarget
        {
            Label = safe,
            ArchivePath = Path.Combine(parent, safe + FileUtility.EXTENSION_ZIP),
            ContentFolder = Path.Combine(parent, safe),
            IsComplete = folder => FileUtility.GetFileCount(folder) > 0,
            ReadVersion = () => PemiLumoSaveData.GetBookAssetVersion(safe, string.Empty),
            SaveVersion = version => PemiLumoSaveData.SaveBookAssetVersion(safe, version),
        };
    }
}

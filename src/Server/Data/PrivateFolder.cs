namespace PemiLumo.Server.Data;

/// <summary>Folders and files only the server's own user may read: the accounts, sessions and keys live there.</summary>
public static class PrivateFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="folder"/> (mode 0700) or narrows an existing one to 0700, and checks that files can be
    /// written in it; a <see cref="StoreUnusableException"/> says why not.</summary>
    public static void Prepare(string folder)
    {
        try
        {
            if (File.Exists(folder))
                throw new StoreUnusableException(folder, "it is a file, not a folder");
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, FolderMode);
            else
                Narrow(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnusableException(folder, "the folder cannot be written (" + e.Message + ")", e);
        }
    }

    const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Takes every right of group and others from an existing file or folder (0644 becomes 0600, 0755 becomes
    /// 0700); the owner's rights stay as they are. A missing path is left alone.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || (!File.Exists(path) && !Directory.Exists(path)))
            return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & Others) != 0)
            File.SetUnixFileMode(path, mode & ~Others);
    }
}

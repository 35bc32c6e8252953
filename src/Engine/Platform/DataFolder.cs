namespace PemiLumo.Engine;

/// <summary>The app's data folder: <c>$XDG_DATA_HOME/NAME</c>, <c>~/.local/share/NAME</c>, or one given.</summary>
public static class DataFolder
{
    /// <param name="folderName">The app's folder name (<see cref="EngineIdentity.FolderName"/>).</param>
    public static string DefaultPath(string folderName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", folderName);
    }

    /// <summary>
    /// Creates the folder (<paramref name="path"/>, or without one the default of <paramref name="folderName"/>) if needed
    /// and proves it writable; throws <see cref="DataFolderException"/> naming it otherwise.
    /// </summary>
    public static string Prepare(string? path, string folderName)
    {
        var full = Path.GetFullPath(string.IsNullOrEmpty(path) ? DefaultPath(folderName) : path);
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, e.Message);
        }
    }
}

/// <summary>The data folder cannot be created or written.</summary>
public sealed class DataFolderException(string folder, string reason)
    : Exception($"the data folder {folder} cannot be written ({reason})")
{
    public string Folder { get; } = folder;
}

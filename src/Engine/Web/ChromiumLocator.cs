namespace PemiLumo.Engine.Web;

/// <summary>Finds the Chromium executable on PATH.</summary>
public static class ChromiumLocator
{
    static readonly string[] Names = ["chromium", "chromium-browser"];

    /// <summary>Full path of the browser, or null when none is installed.</summary>
    public static string? Find(string? pathVariable = null)
    {
        string path = pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in Names)
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
            }
        return null;
    }

    static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}

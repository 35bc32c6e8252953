namespace PemiLumo.Base;

/// <summary>Finds programs on the search path, as a shell would, without starting one.</summary>
public static class ExecutableSearch
{
    /// <summary>The full path of the first of <paramref name="names"/> found as an executable file on <paramref name="pathVariable"/> (PATH when null), directory by directory; null when none is.</summary>
    public static string? Find(IReadOnlyList<string> names, string? pathVariable = null)
    {
        string path = pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The full path of <paramref name="name"/> on <paramref name="pathVariable"/> (PATH when null), or null.</summary>
    public static string? Find(string name, string? pathVariable = null) => Find([name], pathVariable);

    static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}

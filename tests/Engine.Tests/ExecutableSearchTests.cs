/*
 * Runs ExecutableSearch.Find over temporary folders holding files with and without the execute
 * bit. Put creates the files and PathOf joins folder names into a search path, so each test sets
 * the order itself; Dispose removes the folders afterwards.
 */
using PemiLumo.Base;

namespace PemiLumo.Engine.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ExecutableSearchTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("pemilumo-path-").FullName;

    string Put(string dir, string name, bool executable)
    {
        string folder = Path.Combine(root, dir);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name);
        File.WriteAllText(file, "#!/bin/sh\n");
        // Neither mode has the write bit, so the mode is set only after the text is written.
        File.SetUnixFileMode(file, executable ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        return file;
    }

    string PathOf(params string[] dirs) => string.Join(Path.PathSeparator, dirs.Select(d => Path.Combine(root, d)));

    [Fact]
    public void The_first_executable_on_the_path_is_found_and_a_plain_file_is_passed_over()
    {
        Put("a", "tool", executable: false);
        string b = Put("b", "tool", executable: true);
        Put("c", "tool", executable: true);
        Assert.Equal(b, ExecutableSearch.Find("tool", PathOf("missing", "a", "b", "c")));
        Assert.Null(ExecutableSearch.Find("tool", PathOf("a")));
        Assert.Null(ExecutableSearch.Find("tool", ""));
    }

    [Fact]
    public void Among_several_names_the_path_order_decides()
    {
        string second = Put("first", "chromium-browser", executable: true);
        Put("second", "chromium", executable: true);
        // The first folder holds only the second name, yet it wins over the first name in the
        // second folder: folders are ranked before names.
        Assert.Equal(second, ExecutableSearch.Find(["chromium", "chromium-browser"], PathOf("first", "second")));
    }

    public void Dispose() => Directory.Delete(root, true);
}

namespace PemiLumo.App.Tests.Support;

/// <summary>The checkout the tests run from (where PemiLumo.slnx is): its scripts and the launcher's build.</summary>
internal static class RepoRoot
{
    public static string Path { get; } = Find();

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "PemiLumo.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the tests run from outside the repository");
    }
}

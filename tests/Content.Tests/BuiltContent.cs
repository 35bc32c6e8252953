/*
 * Runs the content builder twice and keeps both outputs below one temp folder until the last test
 * of the collection is done. Test classes carrying the collection's name receive the same instance
 * through their constructor, and xUnit runs them one after another.
 */
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.Content.Tests;

/// <summary>Builds the sample content twice, into two fresh folders, once for all tests.</summary>
public sealed class BuiltContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pemilumo-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each output has a parent of its own, so leftovers beside it can be told from the other
    /// build's.
    /// </summary>
    public string Dir => Path.Combine(Root, "first", "content");
    public string SecondDir => Path.Combine(Root, "second", "content");
    public string FirstLog { get; }

    public BuiltContent()
    {
        using var log = new StringWriter();
        ContentBuild.Run(new BuildOptions { OutDir = Dir, ArAssetsDir = Path.Combine(Root, "ar") }, log);
        FirstLog = log.ToString();
        ContentBuild.Run(new BuildOptions { OutDir = SecondDir, ArAssetsDir = Path.Combine(Root, "ar"), Quiet = true }, TextWriter.Null);
    }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}

[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "built content";
}

/*
 * Runs the content builder in-process and checks what it does to its output folder: repeatable
 * bytes, skipping, archive versions, keeping old content when a build fails, recovery after a
 * kill, and refusal of missing tools, foreign folders and bad options. Tests of a finished build
 * use the fixture's two outputs. Tests that need a folder of their own get it from Scratch, below
 * the fixture's root, so it is deleted with the fixture. Hashes takes the picture of a folder
 * before and after a run.
 */
using System.Security.Cryptography;
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Pipeline;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class BuildBehaviourTests(BuiltContent content)
{
    /// <summary>
    /// Keys are relative paths, so two folders in different places can be compared; an added, lost
    /// or renamed file shows up as a different key. Empty folders are not seen.
    /// </summary>
    private static Dictionary<string, string> Hashes(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// The random tail keeps the rows of a theory apart. Most callers build into a "content" folder
    /// inside the new one, so that anything the builder leaves beside its output can be listed.
    /// </summary>
    private string Scratch(string name)
    {
        var dir = Path.Combine(content.Root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Two_builds_give_identical_bytes()
    {
        var first = Hashes(content.Dir);
        var second = Hashes(content.SecondDir);
        // The names are compared first: a file found only in the second build would go unnoticed
        // by the loop below, which walks the first.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.All(first, kv => Assert.Equal(kv.Value, second[kv.Key]));
    }

    [Fact]
    public void Build_leaves_no_scratch_folders_beside_the_output()
    {
        var parent = Path.GetDirectoryName(content.Dir)!;
        // The builder keeps its working folders beside the output, so the parent shows any that
        // were left behind.
        Assert.Equal(["content"], Directory.EnumerateFileSystemEntries(parent).Select(Path.GetFileName));
        Assert.Contains("content: catalog", content.FirstLog);
    }

    [Fact]
    public void Up_to_date_output_is_skipped_and_quiet_prints_nothing()
    {
        var before = Hashes(content.SecondDir);
        using var log = new StringWriter();
        // Output and AR folders are those of the fixture's second build, so nothing has changed
        // since. Two_builds_give_identical_bytes reads the same folder, so this run must leave its
        // bytes alone.
        var result = ContentBuild.Run(new BuildOptions { OutDir = content.SecondDir, ArAssetsDir = Path.Combine(content.Root, "ar"), Quiet = true }, log);
        Assert.True(result.Skipped);
        Assert.Equal("", log.ToString());
        Assert.Equal(before, Hashes(content.SecondDir));
    }

    private sealed class FailingStep : IBuildStep
    {
        public string Name => "failing";
        public void Run(BuildContext context) => throw new BuildException("stop here");
    }

    [Fact]
    public void Failed_build_keeps_the_previous_content_whole()
    {
        var dir = Path.Combine(Scratch("failed"), "content");
        var books = Library.All.Take(2).ToList();
        ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: books);
        var before = Hashes(dir);

        var steps = ContentBuild.DefaultSteps().ToList();
        // Inserting at Count - 1 puts the failing step just before the last one: A, B, C becomes
        // A, B, failing, C. The failure thus comes when nearly all the work is done.
        steps.Insert(steps.Count - 1, new FailingStep());
        // Without Force the unchanged books could be skipped as up to date, and the failing step
        // would never run.
        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true, Force = true }, TextWriter.Null, steps, books));
        Assert.Equal("stop here", e.Message);

        Assert.Equal(before, Hashes(dir));
        Assert.Equal(["content"], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(dir)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Changed_archive_gets_a_new_version_and_unchanged_ones_keep_theirs()
    {
        var dir = Path.Combine(Scratch("versions"), "content");
        var books = Library.All.Take(2).ToList();
        ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: books);

        // Copies the second book with its first two cards and a new explanation on the third, so
        // the first book and the common archive keep their content.
        var changed = books[1] with { Cards = [.. books[1].Cards.Take(2), books[1].Cards[2] with { Explanation = "다른 설명이에요." }] };
        // A changed book changes the stamp, so no --force is needed.
        Assert.False(ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: [books[0], changed]).Skipped);
        var catalog = ContentReader.Catalog(dir);
        // Versions start at "1" and rise only for the archive whose content changed.
        Assert.Equal("1", catalog.Common.Version);
        Assert.Equal("1", catalog.Books[0].Asset.Version);
        Assert.Equal("2", catalog.Books[1].Asset.Version);

        // A forced rebuild of the same books stays at "2": the version follows the content of the
        // archive, not the number of builds.
        ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true, Force = true }, TextWriter.Null, books: [books[0], changed]);
        Assert.Equal("2", ContentReader.Catalog(dir).Books[1].Asset.Version);
    }

    [Fact]
    public void Killed_build_mid_swap_is_recovered_on_the_next_run()
    {
        var parent = Scratch("killed");
        var dir = Path.Combine(parent, "content");
        var books = Library.All.Take(1).ToList();
        ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: books);
        // What a kill between the two renames leaves: the old content moved aside, scratch of a dead process.
        Directory.Move(dir, Path.Combine(parent, ".content.old-999999"));
        Directory.CreateDirectory(Path.Combine(parent, ".content.building-999999", "content"));

        // The output folder is missing at this point, so the run may not report itself as skipped.
        // Afterwards the catalog has to be in place and both dot folders gone.
        var result = ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: books);
        Assert.False(result.Skipped);
        Assert.True(File.Exists(Path.Combine(dir, Catalog.FileName)));
        Assert.Equal(["content"], Directory.EnumerateFileSystemEntries(parent).Select(Path.GetFileName));
    }

    private static readonly string[] Tools = ["espeak-ng", "lame", "fc-match"];

    /// <summary>
    /// Links the tools from /usr/bin into a new folder, leaving one out, so that a build whose
    /// ToolSearchPath is this folder finds just the linked ones. Null leaves none out.
    /// </summary>
    private string ToolFolder(string? without)
    {
        var bin = Scratch("bin");
        foreach (var tool in Tools.Where(t => t != without))
            File.CreateSymbolicLink(Path.Combine(bin, tool), "/usr/bin/" + tool);
        return bin;
    }

    [Theory]
    [InlineData("espeak-ng", "espeak-ng is missing; install the espeak-ng package")]
    [InlineData("lame", "lame is missing; install the lame package")]
    [InlineData("fc-match", "fc-match is missing; install the fontconfig package")]
    public void Missing_tool_is_a_clear_error_naming_its_package(string tool, string message)
    {
        var dir = Path.Combine(Scratch("notool"), "content");
        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(new BuildOptions { OutDir = dir, ToolSearchPath = ToolFolder(tool) }, TextWriter.Null));
        // Only the start is compared, so the message may go on after naming the package.
        Assert.StartsWith(message, e.Message);
        // The tool check has to fail before anything is put in the output folder's place.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Missing_korean_font_is_a_clear_error_naming_fonts_nanum()
    {
        // A fontconfig that knows no Korean face answers with some other font.
        var bin = ToolFolder("fc-match");
        // ToolFolder has to leave fc-match out first: writing to a link would go through to the
        // real program in /usr/bin.
        var fake = Path.Combine(bin, "fc-match");
        File.WriteAllText(fake, "#!/bin/sh\nprintf /nonexistent/Latin.ttf\n");
        // Without the execute bit the script could not be started. The call is not supported on
        // Windows, hence the condition.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        var dir = Path.Combine(Scratch("nofont"), "content");
        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(new BuildOptions { OutDir = dir, ToolSearchPath = bin }, TextWriter.Null));
        Assert.Contains("fonts-nanum", e.Message);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Folder_the_builder_did_not_write_is_never_replaced()
    {
        // Here the scratch folder is itself the output folder: it exists and holds a file, but no
        // catalog.
        var dir = Scratch("foreign");
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
        var e = Assert.Throws<BuildException>(() => ContentBuild.Run(new BuildOptions { OutDir = dir, Quiet = true }, TextWriter.Null, books: Library.All.Take(1).ToList()));
        Assert.Contains("did not write", e.Message);
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, "notes.txt")));
    }

    [Theory]
    [InlineData(new string[0], "--out is required")]
    [InlineData(new[] { "--out" }, "--out needs a folder")]
    [InlineData(new[] { "--out", "x", "--colour" }, "unknown option --colour")]
    public void Bad_command_line_is_refused_with_the_reason(string[] args, string reason)
    {
        // The messages are compared whole. ArgumentException adds the parameter's name to its
        // message when given one, so Parse has to throw without it.
        var e = Assert.Throws<ArgumentException>(() => BuildOptions.Parse(args));
        Assert.Equal(reason, e.Message);
    }
}

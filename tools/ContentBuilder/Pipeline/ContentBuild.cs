using System.Diagnostics;
using PemiLumo.ContentBuilder.Art;
using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Steps;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>Outcome of one run.</summary>
public sealed record BuildResult(bool Skipped, TimeSpan Elapsed);

/// <summary>Runs the steps into a staging folder, then swaps it in; skips everything when the stamp says the output is current.</summary>
public static class ContentBuild
{
    /// <summary>Raised by hand when the output changes in a way the code hash would not show (none so far).</summary>
    public const int Revision = 1;

    /// <summary>The steps in running order. A new stage is one more entry here.</summary>
    public static IReadOnlyList<IBuildStep> DefaultSteps() =>
    [
        new CoverStep(),
        new ArTrainDataStep(),
        new CardStep(),
        new StoryNarrationStep(),
        new HostNarrationStep(),
        new HostGreetingStep(),
        new RecordingMusicStep(),
        new PrintStep(),
        new ArchiveStep(),
        new CatalogStep(),
    ];

    public static BuildResult Run(BuildOptions options, TextWriter log, IReadOnlyList<IBuildStep>? steps = null, IReadOnlyList<Book>? books = null)
    {
        steps ??= DefaultSteps();
        books ??= Library.All;
        var clock = Stopwatch.StartNew();
        var espeak = ExternalTool.Find("espeak-ng", "espeak-ng", options.ToolSearchPath);
        var lame = ExternalTool.Find("lame", "lame", options.ToolSearchPath);
        using var font = KoreanFont.Locate(ExternalTool.Find("fc-match", "fontconfig", options.ToolSearchPath));

        var stamp = BuildStamp.Compute(
        [
            $"revision {Revision}",
            "builder " + BuildStamp.FileFact(typeof(ContentBuild).Assembly.Location),
            // the page train data is made by the recognition library, which changes without the builder changing
            "recognition " + BuildStamp.FileFact(typeof(TavrinARForUnity.ARTrainDataMaker).Assembly.Location),
            "skia " + typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version,
            "espeak " + espeak.Version("--version"),
            "lame " + lame.Version("--version"),
            "font " + BuildStamp.FileFact(font.RegularFile) + " " + BuildStamp.FileFact(font.BoldFile),
            "ar-assets " + (options.ArAssetsDir ?? "none"),
            "host-assets " + (options.HostAssetsDir ?? "none"),
            "steps " + string.Join(",", steps.Select(s => s.Name)),
            // The books are code too, but a caller may hand in its own list.
            "books " + BuildStamp.Compute([System.Text.Encoding.UTF8.GetString(Json.Bytes(books))]),
        ]);
        if (!options.Force && File.Exists(Path.Combine(options.OutDir, Catalog.FileName))
            && BuildStamp.Read(options.OutDir) == stamp && steps.All(s => s.OutputsPresent(options)))
        {
            if (!options.Quiet) log.WriteLine($"content: {options.OutDir} is up to date");
            return new BuildResult(true, clock.Elapsed);
        }

        // The whole folder is replaced, so never take over one the builder did not write.
        if (Directory.Exists(options.OutDir) && Directory.EnumerateFileSystemEntries(options.OutDir).Any()
            && !File.Exists(Path.Combine(options.OutDir, BuildStamp.FileName)))
            throw new BuildException($"{options.OutDir} holds files the content builder did not write; choose an empty or new folder for --out");

        using var swap = new OutputSwap(options.OutDir);
        var context = new BuildContext
        {
            Options = options,
            Books = books,
            Font = font,
            Speech = new SpeechSynthesizer(espeak),
            Encoder = new Mp3Encoder(lame),
            Versions = ArchiveVersions.Load(Path.Combine(options.OutDir, "archives", ArchiveVersions.FileName)),
            ContentDir = swap.StagedContent,
            WorkDir = swap.WorkDir,
        };
        foreach (var step in steps)
        {
            var stepClock = Stopwatch.StartNew();
            step.Run(context);
            if (!options.Quiet) log.WriteLine($"content: {step.Name} {stepClock.Elapsed.TotalSeconds:0.0} s");
        }
        File.WriteAllText(Path.Combine(swap.StagedContent, BuildStamp.FileName), stamp + "\n");
        swap.Commit();
        if (!options.Quiet) log.WriteLine($"content: {books.Count} books written to {options.OutDir} in {clock.Elapsed.TotalSeconds:0.0} s");
        return new BuildResult(false, clock.Elapsed);
    }
}

using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Pipeline;
using TavrinARForUnity;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// The app's train data of every cover: "&lt;bookSno&gt;.json" in the AR asset folder, made by the app's own
/// detector from the covers at the sizes the camera side sees them, all covers together. Nothing to do without --ar-assets.
/// </summary>
public sealed class ArTrainDataStep : IBuildStep
{
    public string Name => "ar-train-data";

    public void Run(BuildContext context)
    {
        if (context.Options.ArAssetsDir is not { } dir) return;
        Directory.CreateDirectory(dir);
        // made together: features two covers share are kept out of both
        var pages = context.Books
            .Select(book => (context.ContentPath("covers", book.Sno + ".png"), Path.Combine(dir, book.Sno + ".json")))
            .ToList();
        try
        {
            ARTrainDataMaker.WriteFiles(pages);
        }
        catch (InvalidDataException e)
        {
            throw new BuildException($"train data of the covers: {e.Message}");
        }
    }

    public bool OutputsPresent(BuildOptions options) =>
        options.ArAssetsDir is not { } dir || Stories.Library.All.All(b => File.Exists(Path.Combine(dir, b.Sno + ".json")));
}

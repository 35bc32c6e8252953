using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Pipeline;
using TavrinARForUnity;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// The app's train data of every cover: "&lt;bookSno&gt;.json" in the AR asset folder, made by the app's own
/// detector from the cover at the size the camera side sees it. Nothing to do without --ar-assets.
/// </summary>
public sealed class ArTrainDataStep : IBuildStep
{
    public string Name => "ar-train-data";

    public void Run(BuildContext context)
    {
        if (context.Options.ArAssetsDir is not { } dir) return;
        Directory.CreateDirectory(dir);
        // the detector is one per process; pages are made one after another
        foreach (var book in context.Books)
        {
            string cover = context.ContentPath("covers", book.Sno + ".png");
            try
            {
                ARTrainDataMaker.WriteFile(cover, Path.Combine(dir, book.Sno + ".json"));
            }
            catch (InvalidDataException e)
            {
                throw new BuildException($"train data of {book.Sno}: {e.Message}");
            }
        }
    }

    public bool OutputsPresent(BuildOptions options) =>
        options.ArAssetsDir is not { } dir || Stories.Library.All.All(b => File.Exists(Path.Combine(dir, b.Sno + ".json")));
}

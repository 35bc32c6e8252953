using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Pipeline;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// The hosts' own lines, shipped with the app rather than downloaded, in the app's host asset folder: on the home
/// screen "pemi_normal_N.mp3" and "lumo_normal_N.mp3", in the recording studio "pemi_studio_N.mp3" and its recording
/// guide "pemi_studioguide.mp3". Nothing to do without --host-assets.
/// </summary>
public sealed class HostGreetingStep : IBuildStep
{
    public string Name => "host-greetings";

    public void Run(BuildContext context)
    {
        if (context.Options.HostAssetsDir is not { } dir) return;
        Directory.CreateDirectory(dir);
        context.ForEach(Jobs(dir).ToList(), job => HostNarrationStep.Speak(context, job.Text, job.Voice, job.Path));
    }

    public bool OutputsPresent(BuildOptions options) =>
        options.HostAssetsDir is not { } dir || Jobs(dir).All(job => File.Exists(job.Path));

    static IEnumerable<(string Text, Voice Voice, string Path)> Jobs(string dir)
    {
        for (int i = 0; i < HostLines.PemiGreetings.Count; i++)
            yield return (HostLines.PemiGreetings[i], Voice.Pemi, Path.Combine(dir, $"pemi_normal_{i + 1}.mp3"));
        for (int i = 0; i < HostLines.LumoGreetings.Count; i++)
            yield return (HostLines.LumoGreetings[i], Voice.Lumo, Path.Combine(dir, $"lumo_normal_{i + 1}.mp3"));
        for (int i = 0; i < HostLines.PemiStudio.Count; i++)
            yield return (HostLines.PemiStudio[i], Voice.Pemi, Path.Combine(dir, $"pemi_studio_{i + 1}.mp3"));
        yield return (HostLines.PemiStudioGuide, Voice.Pemi, Path.Combine(dir, "pemi_studioguide.mp3"));
    }
}

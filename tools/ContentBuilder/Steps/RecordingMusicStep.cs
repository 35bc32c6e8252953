using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>The soundtrack that loops while the child records: music the builder composes per book.</summary>
public sealed class RecordingMusicStep : IBuildStep
{
    public const int Kbps = 64;

    public string Name => "recording music";

    public void Run(BuildContext context) => context.ForEach(context.Books, book =>
    {
        var music = MusicComposer.Compose(book.Seed);
        BuildContext.Write(context.ContentPath("audio", $"{book.Sno}_recording.mp3"), context.Encoder.Encode(music, Kbps));
    });
}

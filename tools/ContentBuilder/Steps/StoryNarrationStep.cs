/*
 * Speaks each book's title and sentences, assembles the clips into two narrations and encodes both
 * as MP3. The timing of the together narration then yields the turn markers, which go with the
 * cards into the book's archive tree and, with both timelines, into story.json in the content
 * folder. Books are built in parallel and share only the context. The step must run before the
 * archive step, which packs the book file.
 */
using System.Globalization;
using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Pipeline;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// The listening and together narrations of every book, each brought to the same loudness, and the book
/// content file whose turn markers come from the real timing of the together narration.
/// </summary>
public sealed class StoryNarrationStep : IBuildStep
{
    public const int Kbps = 48;

    public string Name => "narrations";

    public void Run(BuildContext context) => context.ForEach(context.Books, book => Build(context, book));

    private static void Build(BuildContext context, Book book)
    {
        var title = context.Speech.Speak(book.Title, Voice.Narrator);
        // Each sentence is synthesised once and the same clips feed both narrations, which differ
        // only in how they are assembled.
        var spoken = book.Lines.Select(l => context.Speech.Speak(l.Text, l.ChildReads ? Voice.Character : Voice.Narrator)).ToList();
        var listening = NarrationScript.Assemble(book, title, spoken, together: false);
        var together = NarrationScript.Assemble(book, title, spoken, together: true);

        var listeningFile = $"audio/{book.Sno}_listening.mp3";
        var togetherFile = $"audio/{book.Sno}_together.mp3";
        BuildContext.Write(context.ContentPath(listeningFile), LoudnessNormalizer.Encode(listening.Sound, c => context.Encoder.Encode(c, Kbps)));
        BuildContext.Write(context.ContentPath(togetherFile), LoudnessNormalizer.Encode(together.Sound, c => context.Encoder.Encode(c, Kbps)));

        // A silent line is a turn the child reads aloud, so its start in the assembled sound
        // becomes the marker.
        var markers = together.Lines.Where(l => l.Silent).Select(l => NarrationScript.Clock(l.Start)).ToList();
        // Compared as formatted clock text, so two different starts still collide when they format
        // alike.
        if (markers.Distinct().Count() != markers.Count)
            throw new BuildException($"{book.Sno}: two of the child's turns start within the same second");

        // Turns and cards are numbered separately, each from "1" in list order, so the third
        // marker gets "3".
        var content = new PeluBookJsonData(book.Num, new PelubookData(
            markers.Select((m, i) => new StoryTogetherTimeList((i + 1).ToString(CultureInfo.InvariantCulture), m)).ToList(),
            book.Cards.Select((c, i) => new StorycardTextList((i + 1).ToString(CultureInfo.InvariantCulture), c.Name, c.Word, c.Explanation)).ToList()));
        BuildContext.Write(Path.Combine(context.BookTree(book), book.Sno + ".json"), Json.Bytes(content));

        var timeline = new StoryTimeline(book.Sno, book.Title, PcmClip.SampleRate,
            Timeline(listeningFile, listening), Timeline(togetherFile, together), markers);
        BuildContext.Write(context.ContentPath("books", book.Sno, "story.json"), Json.Bytes(timeline));
    }

    /// <summary>
    /// Times are rounded to milliseconds: a start of 12.34567 is stored as 12.346.
    /// </summary>
    private static NarrationTimeline Timeline(string file, Narration narration) =>
        new(file, Math.Round(narration.Seconds, 3),
            narration.Lines.Select(l => new TimelineLine(l.Text, l.ChildReads, l.Silent, Math.Round(l.Start, 3), Math.Round(l.End, 3))).ToList());
}

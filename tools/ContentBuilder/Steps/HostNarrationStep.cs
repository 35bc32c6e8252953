using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Pipeline;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// What the hosts say on the main screen, into the common archive tree: each book's title narration
/// (pemi&lt;code&gt;.mp3 at night, lumo&lt;code&gt;.mp3 by day) and the holiday greetings under HOlIDAY/&lt;code&gt;/.
/// </summary>
public sealed class HostNarrationStep : IBuildStep
{
    public const string HolidayFolder = "HOlIDAY";
    public const int Kbps = 48;

    public string Name => "host narrations";

    public void Run(BuildContext context)
    {
        var jobs = new List<(string Text, Voice Voice, string Path)>();
        foreach (var book in context.Books)
        {
            jobs.Add((HostLines.PemiTitle(book), Voice.Pemi, Path.Combine(context.CommonTree, book.Sno, $"pemi{book.Code}.mp3")));
            jobs.Add((HostLines.LumoTitle(book), Voice.Lumo, Path.Combine(context.CommonTree, book.Sno, $"lumo{book.Code}.mp3")));
        }
        foreach (var holiday in HostLines.Holidays)
        {
            var folder = Path.Combine(context.CommonTree, HolidayFolder, holiday.Code);
            var tag = holiday.Code.ToLowerInvariant();
            for (int i = 0; i < holiday.PemiLines.Count; i++) jobs.Add((holiday.PemiLines[i], Voice.Pemi, Path.Combine(folder, $"pemi_{tag}_{i + 1}.mp3")));
            for (int i = 0; i < holiday.LumoLines.Count; i++) jobs.Add((holiday.LumoLines[i], Voice.Lumo, Path.Combine(folder, $"lumo_{tag}_{i + 1}.mp3")));
        }
        context.ForEach(jobs, job => Speak(context, job.Text, job.Voice, job.Path));
    }

    /// <summary>One host line, spoken with a little air around it, brought to the narrations' loudness and written as MP3.</summary>
    public static void Speak(BuildContext context, string text, Voice voice, string path)
    {
        var speech = context.Speech.Speak(text, voice);
        var padded = PcmClip.Concat([PcmClip.Silence(0.15), speech, PcmClip.Silence(0.3)]);
        BuildContext.Write(path, LoudnessNormalizer.Encode(padded, c => context.Encoder.Encode(c, Kbps)));
    }
}

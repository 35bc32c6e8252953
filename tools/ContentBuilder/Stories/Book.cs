using PemiLumo.ContentBuilder.Art;

namespace PemiLumo.ContentBuilder.Stories;

/// <summary>One sample book: its serial, title, sentences, vocabulary cards and the motifs its cover shows.</summary>
public sealed record Book(int Number, string Title, IReadOnlyList<StoryLine> Lines, IReadOnlyList<VocabularyCard> Cards, IReadOnlyList<Motif> CoverMotifs)
{
    public const string SerialPrefix = "PELU";

    /// <summary>"PELU" and three digits, e.g. "PELU007".</summary>
    public string Sno => SerialPrefix + Number.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The number without leading zeros, as the recogniser reports it.</summary>
    public string Num => Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The serial with "PELU" removed: the code in the title narration file names.</summary>
    public string Code => Sno.Replace(SerialPrefix, "", StringComparison.Ordinal);

    /// <summary>Seed of every pseudo-random choice made for this book.</summary>
    public ulong Seed => SeededRandom.SeedFrom(Sno);
}

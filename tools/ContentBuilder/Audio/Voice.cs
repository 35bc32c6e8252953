namespace PemiLumo.ContentBuilder.Audio;

/// <summary>How a line is spoken: words per minute and pitch (0-99) of the Korean synthetic voice.</summary>
public sealed record Voice(int Speed, int Pitch)
{
    /// <summary>The storyteller: unhurried, for young listeners.</summary>
    public static readonly Voice Narrator = new(135, 45);

    /// <summary>A character's spoken words in the listening narration: a little brighter than the storyteller.</summary>
    public static readonly Voice Character = new(135, 70);

    /// <summary>Pemi, the calm night host.</summary>
    public static readonly Voice Pemi = new(130, 35);

    /// <summary>Lumo, the lively day host.</summary>
    public static readonly Voice Lumo = new(150, 75);
}

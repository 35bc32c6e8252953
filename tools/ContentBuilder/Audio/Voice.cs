namespace PemiLumo.ContentBuilder.Audio;

/// <summary>How a line is spoken: the espeak-ng voice (Korean, with one of the variants it ships), words per minute and pitch (0-99).</summary>
public sealed record Voice(string Name, int Speed, int Pitch)
{
    /// <summary>The storyteller: the plain Korean voice, unhurried, for young listeners.</summary>
    public static readonly Voice Narrator = new("ko", 135, 45);

    /// <summary>
    /// What the characters say, the sentences the child reads aloud when reading together: a bright,
    /// high female variant, so that the listener hears who speaks and the child hears a voice like its own.
    /// </summary>
    public static readonly Voice Character = new("ko+f4", 140, 75);

    /// <summary>Pemi, the calm night host.</summary>
    public static readonly Voice Pemi = new("ko", 130, 35);

    /// <summary>Lumo, the lively day host.</summary>
    public static readonly Voice Lumo = new("ko", 150, 75);
}

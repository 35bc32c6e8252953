namespace PemiLumo.Engine;

/// <summary>Metrics close to the Nanum fonts' (syllables 0.82 of the size, Latin about half), for when no font file can be read.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int cp, float size) => cp switch
    {
        ' ' => size * 0.22f,
        >= 0x1100 and <= 0x11FF or >= 0x3000 and <= 0x9FFF or >= 0xAC00 and <= 0xD7A3 or >= 0xFF00 and <= 0xFFEF => size * 0.82f,
        _ => size * 0.55f,
    };

    public float LineHeight(float size) => size * 1.25f;
}

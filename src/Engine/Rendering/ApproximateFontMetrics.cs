namespace PemiLumo.Engine;

/// <summary>Metrics close to a Korean sans font, for layout without a window: syllables a full em, Latin about half.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int cp, float size) => cp switch
    {
        ' ' => size * 0.3f,
        >= 0x1100 and <= 0x11FF or >= 0x3000 and <= 0x9FFF or >= 0xAC00 and <= 0xD7A3 or >= 0xFF00 and <= 0xFFEF => size,
        _ => size * 0.55f,
    };

    public float LineHeight(float size) => size * 1.25f;
}

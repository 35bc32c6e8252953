namespace PemiLumo.Engine;

/// <summary>Glyph measurements for text layout.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at a font size in canvas units.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float size);
}

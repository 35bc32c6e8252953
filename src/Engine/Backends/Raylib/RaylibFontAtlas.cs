using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>
/// The Korean font as a raylib glyph atlas holding only the characters in use: a new character is measured at
/// once from the font file and the atlas is rebuilt with it before the next draw. Text of any size is drawn
/// from the atlas's base size through mipmaps.
/// </summary>
internal sealed unsafe class RaylibFontAtlas : IFontMetrics, IDisposable
{
    private readonly FontFileMetrics _metrics;
    private readonly SortedSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public RaylibFontAtlas(string path)
    {
        _metrics = FontFileMetrics.For(path);
        // Start with printable ASCII and common punctuation; Hangul comes in as it is used.
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in "…·※○●◎◇◆□■△▲▽▼→←↑↓♥♡★☆“”‘’「」『』") _codepoints.Add(c);
    }

    public string Path => _metrics.Path;

    public int GlyphCount => _codepoints.Count;

    public int AtlasRebuilds { get; private set; }

    public float Advance(int codepoint, float size)
    {
        if (_codepoints.Add(codepoint)) _dirty = true;
        return _metrics.Advance(codepoint, size);
    }

    public float LineHeight(float size) => _metrics.LineHeight(size);

    /// <summary>The atlas with every character met so far (rebuilt when new ones came in).</summary>
    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    /// <summary>Notes the characters of a text so the next rebuild includes them.</summary>
    public void Require(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (_codepoints.Add(r.Value)) _dirty = true;
    }

    private void Rebuild()
    {
        _dirty = false;
        if (_loaded) RL.UnloadFont(_font);
        var cps = _codepoints.ToArray();
        var ext = System.Text.Encoding.ASCII.GetBytes(System.IO.Path.GetExtension(Path).ToLowerInvariant() + "\0");
        fixed (byte* type = ext)
        fixed (int* codepoints = cps)
            _font = RL.LoadFontFromMemory((sbyte*)type, _metrics.FileData, _metrics.FileLength, FontFileMetrics.BaseSize, codepoints, cps.Length);
        // Mipmaps keep small text (drawn well below the atlas size) smooth instead of broken up.
        RL.GenTextureMipmaps(ref _font.Texture);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _loaded = true;
        AtlasRebuilds++;
    }

    public void Dispose()
    {
        if (_loaded) RL.UnloadFont(_font);
        _loaded = false;
    }
}

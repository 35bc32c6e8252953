using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>
/// The Korean font as a raylib glyph atlas holding only the characters in use. A new character is measured at
/// once from the font file; the atlas is rebuilt with it before the next draw. Text of any size is drawn from the
/// atlas's base size.
/// </summary>
internal sealed unsafe class RaylibFontAtlas : IFontMetrics, IDisposable
{
    /// <summary>Rasterised height of the atlas glyphs; larger text is scaled from it.</summary>
    public const int BaseSize = 72;
    private const float LineFactor = 1.25f;

    private readonly byte[] _fileData;
    private readonly Dictionary<int, float> _advance = new();
    private readonly SortedSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public RaylibFontAtlas(string path)
    {
        Path = path;
        _fileData = File.ReadAllBytes(path);
        // Start with printable ASCII and common punctuation; Hangul comes in as it is used.
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in "…·※○●◎◇◆□■△▲▽▼→←↑↓♥♡★☆“”‘’「」『』") _codepoints.Add(c);
        foreach (var c in _codepoints) Measure(c);
    }

    public string Path { get; }

    public int GlyphCount => _codepoints.Count;

    public int AtlasRebuilds { get; private set; }

    public float Advance(int codepoint, float size)
    {
        if (!_advance.TryGetValue(codepoint, out var adv))
        {
            adv = Measure(codepoint);
            _codepoints.Add(codepoint);
            _dirty = true;
        }
        return adv * size / BaseSize;
    }

    public float LineHeight(float size) => size * LineFactor;

    private float Measure(int codepoint)
    {
        var cps = stackalloc int[1];
        cps[0] = codepoint;
        float adv;
        fixed (byte* data = _fileData)
        {
            var glyphs = RL.LoadFontData(data, _fileData.Length, BaseSize, cps, 1, FontType.Default);
            if (glyphs == null)
            {
                adv = BaseSize * 0.5f;
            }
            else
            {
                adv = glyphs[0].AdvanceX > 0 ? glyphs[0].AdvanceX : (glyphs[0].Image.Width + glyphs[0].OffsetX);
                RL.UnloadFontData(glyphs, 1);
            }
        }
        _advance[codepoint] = adv;
        return adv;
    }

    /// <summary>The atlas with every character measured so far (rebuilt when new ones came in).</summary>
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
            if (!_advance.ContainsKey(r.Value)) Advance(r.Value, BaseSize);
    }

    private void Rebuild()
    {
        _dirty = false;
        if (_loaded) RL.UnloadFont(_font);
        var cps = _codepoints.ToArray();
        var ext = System.IO.Path.GetExtension(Path).ToLowerInvariant();
        _font = RL.LoadFontFromMemory(ext, _fileData, BaseSize, cps, cps.Length);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _loaded = true;
        AtlasRebuilds++;
    }

    public void Dispose()
    {
        if (_loaded) RL.UnloadFont(_font);
        _loaded = false;
    }
}

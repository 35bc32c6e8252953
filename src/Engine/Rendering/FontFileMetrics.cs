using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>
/// Advances measured from a font file (CPU only, no window), cached per character; the window draws with the
/// same numbers, so text is laid out the same headless and on screen.
/// </summary>
public sealed unsafe class FontFileMetrics : IFontMetrics
{
    /// <summary>Pixel height the glyphs are measured (and rasterised) at.</summary>
    public const int BaseSize = 72;
    private const float LineFactor = 1.25f;

    private static readonly ConcurrentDictionary<string, FontFileMetrics> ByPath = new();
    private static readonly Lazy<IFontMetrics> Headless = new(CreateHeadless);

    private readonly object _gate = new();
    private readonly Dictionary<int, float> _advance = new();

    // The file is mapped, not read: a Korean font is several megabytes and only the tables and the glyphs
    // in use are ever touched, so only those pages become resident (and they are the page cache's to drop).
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    private FontFileMetrics(string path)
    {
        Path = path;
        var length = new FileInfo(path).Length;
        if (length == 0 || length > int.MaxValue) throw new IOException($"font file {path} is empty or too large");
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* p = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        FileData = p + _view.PointerOffset;
        FileLength = (int)length;
    }

    public string Path { get; }

    /// <summary>The font file's bytes (mapped for the life of the process).</summary>
    public byte* FileData { get; }
    public int FileLength { get; }

    /// <summary>The metrics of one font file (shared within the process).</summary>
    public static FontFileMetrics For(string path) => ByPath.GetOrAdd(System.IO.Path.GetFullPath(path), p => new FontFileMetrics(p));

    /// <summary>For headless runs: the Korean font's metrics, or close approximations when no font or no raylib library is there.</summary>
    public static IFontMetrics ForHeadless => Headless.Value;

    private static IFontMetrics CreateHeadless()
    {
        try
        {
            var m = For(FontLocator.FindKoreanFont());
            m.Advance('가', BaseSize);
            return m;
        }
        catch (Exception e) when (e is FontNotFoundException or DllNotFoundException or IOException or EntryPointNotFoundException)
        {
            return new ApproximateFontMetrics();
        }
    }

    public float Advance(int codepoint, float size)
    {
        float adv;
        lock (_gate)
            if (!_advance.TryGetValue(codepoint, out adv)) _advance[codepoint] = adv = Measure(codepoint);
        return adv * size / BaseSize;
    }

    public float LineHeight(float size) => size * LineFactor;

    private float Measure(int codepoint)
    {
        var cps = stackalloc int[1];
        cps[0] = codepoint;
        var glyphs = RL.LoadFontData(FileData, FileLength, BaseSize, cps, 1, FontType.Default);
        if (glyphs == null) return BaseSize * 0.5f;
        var adv = glyphs[0].AdvanceX > 0 ? glyphs[0].AdvanceX : glyphs[0].Image.Width + glyphs[0].OffsetX;
        RL.UnloadFontData(glyphs, 1);
        return adv;
    }
}

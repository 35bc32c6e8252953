using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Pipeline;
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>The system's Korean font, found through fontconfig; nothing of it is copied into the output but glyph shapes.</summary>
public sealed class KoreanFont : IDisposable
{
    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }
    public string RegularFile { get; }
    public string BoldFile { get; }

    private KoreanFont(string regularFile, string boldFile)
    {
        RegularFile = regularFile;
        BoldFile = boldFile;
        Regular = Load(regularFile);
        Bold = Load(boldFile);
    }

    /// <summary>Looks up a regular and a bold face that hold Hangul through <paramref name="fcMatch"/>; a clear error names the package to install.</summary>
    public static KoreanFont Locate(ExternalTool fcMatch)
    {
        var regular = Match(fcMatch, ":lang=ko");
        var bold = Match(fcMatch, ":lang=ko:weight=bold");
        if (regular is null || !HoldsHangul(regular))
            throw new BuildException("no Korean font found through fontconfig (fc-match ':lang=ko'); install the fonts-nanum package");
        if (bold is null || !HoldsHangul(bold)) bold = regular;
        return new KoreanFont(regular, bold);
    }

    private static string? Match(ExternalTool fcMatch, string pattern)
    {
        var file = System.Text.Encoding.UTF8.GetString(fcMatch.Run(["-f", "%{file}", pattern])).Trim();
        return File.Exists(file) ? file : null;
    }

    private static bool HoldsHangul(string file)
    {
        using var face = SKTypeface.FromFile(file);
        return face is not null && face.ContainsGlyphs("가나다힣");
    }

    private static SKTypeface Load(string file) =>
        SKTypeface.FromFile(file) ?? throw new BuildException($"cannot load the font {file}; reinstall the fonts-nanum package");

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}

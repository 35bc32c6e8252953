using System.Diagnostics;

namespace PemiLumo.Engine;

/// <summary>Finds a Korean font through fontconfig, preferring the rounded and plain Nanum faces.</summary>
public static class FontLocator
{
    public const string FontPackage = "fonts-nanum";

    private static readonly string[] Preferred = ["NanumSquareRoundR.ttf", "NanumSquareRoundB.ttf", "NanumGothic.ttf", "NanumBarunGothic.ttf"];

    private static Task<string>? s_search;

    /// <summary>Starts the search on a pool thread (fontconfig runs as a process); the next <see cref="FindKoreanFont"/> takes its answer.</summary>
    public static void BeginSearch() => s_search ??= Task.Run(Search);

    /// <summary>The font file to use; throws <see cref="FontNotFoundException"/> when the machine has none that covers Korean.</summary>
    public static string FindKoreanFont()
    {
        var started = Interlocked.Exchange(ref s_search, null);
        return started != null ? started.GetAwaiter().GetResult() : Search();
    }

    private static string Search()
    {
        var files = Query("fc-list", ":lang=ko", "file")
            .Select(l => l.Trim().TrimEnd(':').Trim())
            .Where(f => f.Length > 0 && File.Exists(f) && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            .Distinct().ToList();
        foreach (var name in Preferred)
            if (files.FirstOrDefault(f => Path.GetFileName(f) == name) is { } hit) return hit;
        if (files.Count > 0) return files.OrderBy(f => f, StringComparer.Ordinal).First();
        throw new FontNotFoundException(
            $"no Korean font found (fontconfig lists none for :lang=ko); install the Debian package {FontPackage}: sudo apt-get install {FontPackage}");
    }

    private static IEnumerable<string> Query(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output.Split('\n');
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new FontNotFoundException($"fontconfig ({tool}) is missing, so no Korean font can be found; install the Debian packages fontconfig and {FontPackage}");
        }
    }
}

/// <summary>No font that can draw Korean is installed.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

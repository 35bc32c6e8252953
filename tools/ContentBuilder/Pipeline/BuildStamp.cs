using System.Security.Cryptography;
using System.Text;

namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>
/// A fingerprint of everything the output depends on: the builder's own code (the stories and art are
/// code), the step list, the tool and font versions and the AR asset folder. Equal stamps mean equal output.
/// </summary>
public static class BuildStamp
{
    public const string FileName = "build-stamp.txt";

    public static string Compute(IEnumerable<string> facts)
    {
        var text = new StringBuilder();
        foreach (var fact in facts) text.Append(fact).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The hash of a file's bytes, or "missing".</summary>
    public static string FileFact(string path) =>
        File.Exists(path) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))) : "missing";

    public static string? Read(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }
}

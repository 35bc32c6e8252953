namespace PemiLumo.ContentBuilder.Cli;

/// <summary>What one run of the builder is asked to do.</summary>
public sealed record BuildOptions
{
    /// <summary>The content folder the server serves (replaced as a whole when the build succeeds).</summary>
    public required string OutDir { get; init; }

    /// <summary>The app's AR asset folder, for the page train data; none when not given.</summary>
    public string? ArAssetsDir { get; init; }

    /// <summary>The app's folder of the hosts' own lines on the home screen; none when not given.</summary>
    public string? HostAssetsDir { get; init; }

    public bool Quiet { get; init; }

    /// <summary>Rebuild even when the output is up to date.</summary>
    public bool Force { get; init; }

    /// <summary>Where espeak-ng, lame and fc-match are looked for; PATH when null.</summary>
    public string? ToolSearchPath { get; init; }

    public const string Usage =
        "usage: ContentBuilder --out DIR [--ar-assets DIR] [--host-assets DIR] [--quiet] [--force]\n" +
        "  --out DIR          content folder to write (replaced atomically)\n" +
        "  --ar-assets DIR    the app's AR asset folder for page train data\n" +
        "  --host-assets DIR  the app's folder for the hosts' home-screen lines\n" +
        "  --quiet          print nothing unless something fails\n" +
        "  --force          rebuild even when the output is up to date";

    /// <summary>Parses the command line; a bad one throws <see cref="ArgumentException"/> with the reason.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        string? outDir = null, arAssets = null, hostAssets = null;
        bool quiet = false, force = false;
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{args[i]} needs a folder");
            switch (args[i])
            {
                case "--out": outDir = Value(); break;
                case "--ar-assets": arAssets = Value(); break;
                case "--host-assets": hostAssets = Value(); break;
                case "--quiet": quiet = true; break;
                case "--force": force = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (string.IsNullOrWhiteSpace(outDir)) throw new ArgumentException("--out is required");
        return new BuildOptions
        {
            OutDir = Path.GetFullPath(outDir),
            ArAssetsDir = arAssets is null ? null : Path.GetFullPath(arAssets),
            HostAssetsDir = hostAssets is null ? null : Path.GetFullPath(hostAssets),
            Quiet = quiet,
            Force = force,
        };
    }
}

using PemiLumo.Engine;
using PemiLumo.Engine.Camera;

namespace TavrinARForUnity;

/// <summary>Which camera the AR manager opens: the launcher's <c>--camera</c> choice, with the sample covers for the virtual camera.</summary>
public static class ARCameraChoice
{
    static CameraOption? s_option;

    /// <summary>Replaces how the manager gets its camera (tests); null uses <see cref="Option"/>.</summary>
    public static Func<ICameraSource>? SourceFactory { get; set; }

    /// <summary>The chosen camera; read from the process's command line when the launcher set none.</summary>
    public static CameraOption Option
    {
        get
        {
            if (s_option is not null) return s_option;
            try
            {
                s_option = CameraOption.FromArgs(Environment.GetCommandLineArgs().Skip(1).ToArray());
            }
            catch (FormatException e)
            {
                Debug.Log($"TavrinARManager camera option : {e.Message}");
                s_option = new CameraOption(CameraKind.Virtual);
            }
            return s_option;
        }
        set => s_option = value;
    }

    /// <summary>Takes the launcher's <c>--camera SOURCE</c> value (null: a webcam when one exists, else the virtual camera).</summary>
    /// <exception cref="FormatException">The value names no camera source.</exception>
    public static void Configure(string? source) => s_option = CameraOption.FromValue(source);

    /// <summary>Folder of the sample covers ("var/content/covers" of the checkout), searched upwards from the program.</summary>
    public static string? CoverFolder { get; set; } = FindCoverFolder();

    public static string? CoverPath(int bookNumber) =>
        CoverFolder is null ? null : Path.Combine(CoverFolder, ARAssets.BookSno(bookNumber) + ".png");

    public static ICameraSource CreateSource()
    {
        if (SourceFactory is { } factory) return factory();
        return Option.CreateSource(CoverPath);
    }

    static string? FindCoverFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "var", "content", "covers");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}

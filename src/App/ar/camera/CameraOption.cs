using PemiLumo.Engine.Camera;

namespace TavrinARForUnity;

public enum CameraKind
{
    Webcam = 0,
    Virtual = 1,
    File = 2,
}

/// <summary>
/// The camera chosen with <c>--camera SOURCE</c>: <c>webcam</c>, <c>webcam:N</c>, <c>webcam:NAME</c> (the camera whose
/// name is or contains NAME, as <c>--list-cameras</c> shows), <c>virtual</c>,
/// <c>virtual:BOOK</c> (a book number), <c>none</c> (the virtual camera's empty table), <c>file:PATH</c>
/// or an existing image folder or video file.
/// </summary>
public sealed record CameraOption(CameraKind Kind, int Index = 0, int Book = 1, string? Path = null, string? Name = null)
{
    public const string Usage = "--camera webcam | webcam:N | webcam:NAME | virtual | virtual:BOOK | none | file:PATH | PATH";

    /// <summary>Parses one SOURCE text.</summary>
    /// <exception cref="FormatException">The text names no source.</exception>
    public static CameraOption Parse(string text)
    {
        string value = text.Trim();
        int colon = value.IndexOf(':');
        string kind = (colon < 0 ? value : value[..colon]).ToLowerInvariant();
        string? arg = colon < 0 ? null : value[(colon + 1)..];
        switch (kind)
        {
            case "webcam" when arg is null:
                return new CameraOption(CameraKind.Webcam);
            case "webcam" when int.TryParse(arg, out int index) && index >= 0:
                return new CameraOption(CameraKind.Webcam, Index: index);
            case "webcam" when !string.IsNullOrWhiteSpace(arg) && !arg.TrimStart().StartsWith('-'):
                return new CameraOption(CameraKind.Webcam, Name: arg.Trim());
            case "virtual" when arg is null:
                return new CameraOption(CameraKind.Virtual);
            case "virtual" when int.TryParse(arg, out int book) && book >= 0:
                return new CameraOption(CameraKind.Virtual, Book: book);
            case "none" when arg is null:
                return new CameraOption(CameraKind.Virtual, Book: 0);
            case "file" when !string.IsNullOrWhiteSpace(arg):
                return new CameraOption(CameraKind.File, Path: arg);
        }
        // an image folder or a video file may also be named without "file:"
        if (value.Length > 0 && (Directory.Exists(value) || File.Exists(value))) return new CameraOption(CameraKind.File, Path: value);
        throw new FormatException($"unknown camera source '{text}'; use {Usage}");
    }

    /// <summary>The choice of a command line: its <c>--camera</c> value, else a webcam when one exists, else the virtual camera.</summary>
    /// <exception cref="FormatException">The value is missing or names no source.</exception>
    public static CameraOption FromArgs(IReadOnlyList<string> args, Func<bool>? webcamPresent = null)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith("--camera=", StringComparison.Ordinal)) return Parse(args[i]["--camera=".Length..]);
            if (args[i] != "--camera") continue;
            if (i + 1 >= args.Count) throw new FormatException($"--camera needs a value: {Usage}");
            return Parse(args[i + 1]);
        }
        return Default(webcamPresent);
    }

    /// <summary>A given SOURCE text, or without one a webcam when one exists, else the virtual camera.</summary>
    /// <exception cref="FormatException">The text names no source.</exception>
    public static CameraOption FromValue(string? source, Func<bool>? webcamPresent = null) =>
        string.IsNullOrWhiteSpace(source) ? Default(webcamPresent) : Parse(source);

    static CameraOption Default(Func<bool>? webcamPresent) =>
        (webcamPresent ?? WebcamSource.AnyDevicePresent)()
            ? new CameraOption(CameraKind.Webcam)
            : new CameraOption(CameraKind.Virtual);

    /// <summary>Makes the source; <paramref name="coverPath"/> maps a book number to its page picture for the virtual camera.</summary>
    public ICameraSource CreateSource(Func<int, string?> coverPath) => Kind switch
    {
        CameraKind.Webcam => Name is null ? new WebcamSource(Index) : new WebcamSource(Name),
        CameraKind.File => new FileCameraSource(Path!),
        _ => new VirtualCameraSource(coverPath, Book),
    };

    public override string ToString() => Kind switch
    {
        CameraKind.Webcam => Name is null ? $"webcam:{Index}" : $"webcam:{Name}",
        CameraKind.File => $"file:{Path}",
        _ => Book == 0 ? "none" : $"virtual:{Book}",
    };
}

namespace PemiLumo.Desktop;

/// <summary>The launcher's command line, parsed.</summary>
public sealed record DesktopOptions
{
    /// <summary>Data folder; null: <c>$XDG_DATA_HOME/PemiLumo</c> or <c>~/.local/share/PemiLumo</c>.</summary>
    public string? DataDir { get; init; }
    /// <summary>Address of an API/content server to use instead of the embedded one.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Camera source: "virtual", "webcam[:N]", "webcam:NAME", or an image folder / video file.</summary>
    public string? Camera { get; init; }
    /// <summary>Scene to open first instead of Intro (any registered scene, developer scenes included).</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Exit after this many frames.</summary>
    public int? Frames { get; init; }
    public bool Fullscreen { get; init; }
    public bool AudioCheck { get; init; }
    /// <summary>File the shown UI is written to as JSON after each change, for drivers outside the process.</summary>
    public string? UiDump { get; init; }
    public bool ListCameras { get; init; }
    /// <summary>Sound output to play into, by the name the sound server gives it; null: the default output.</summary>
    public string? AudioOutput { get; init; }
    /// <summary>Longest time one request to the server may take; null: the app's default (30 s).</summary>
    public TimeSpan? RequestTimeout { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: PemiLumo [options]
          --data DIR        data folder (default: $XDG_DATA_HOME/PemiLumo or ~/.local/share/PemiLumo)
          --server URL      use this API/content server instead of the embedded one
          --camera SOURCE   camera: virtual (default without a webcam), webcam[:N], webcam:NAME, an image folder or a video file
          --list-cameras    show the cameras by number and name, then exit
          --scene NAME      open this scene first (app or developer scene)
          --headless        run without a window (nothing drawn, 60 frames a second as in the window)
          --frames N        exit after N frames
          --fullscreen      fill the screen
          --audio-check     play a test tone and record from the microphone, then exit
          --ui-dump FILE    write what the screen shows (paths, texts, rectangles) to FILE as JSON after each change
          --audio-output NAME  play into this sound output (as the sound server names it) instead of the default
          --request-timeout S  give up a request to the server after S seconds (default 30)
          --help            show this help
        """;

    /// <summary>Parses the arguments; on a mistake returns null and the reason.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--data": o = o with { DataDir = Value() }; break;
                    case "--server":
                        var url = Value();
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                            return (null, $"--server needs an http(s) address, not '{url}'");
                        o = o with { ServerUrl = url };
                        break;
                    case "--camera": o = o with { Camera = Value() }; break;
                    case "--scene": o = o with { Scene = Value() }; break;
                    case "--ui-dump": o = o with { UiDump = Value() }; break;
                    case "--frames":
                        var f = Value();
                        if (!int.TryParse(f, out var n) || n <= 0) return (null, $"--frames needs a positive whole number, not '{f}'");
                        o = o with { Frames = n };
                        break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--fullscreen": o = o with { Fullscreen = true }; break;
                    case "--audio-check": o = o with { AudioCheck = true }; break;
                    case "--list-cameras": o = o with { ListCameras = true }; break;
                    case "--audio-output": o = o with { AudioOutput = Value() }; break;
                    case "--request-timeout":
                        var t = Value();
                        if (!double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
                            || !(s > 0 && s <= 3600))
                            return (null, $"--request-timeout needs a number of seconds above 0 and up to 3600, not '{t}'");
                        o = o with { RequestTimeout = TimeSpan.FromSeconds(s) };
                        break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    default: return (null, $"unknown option '{args[i]}'");
                }
                if (inline != null && arg is "--headless" or "--fullscreen" or "--audio-check" or "--list-cameras" or "--help")
                    return (null, $"{arg} takes no value");
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        return (o, null);
    }
}

using PemiLumo.Desktop;
using PemiLumo.Engine;

namespace PemiLumo.Tests.Driver;

/// <summary>How <see cref="AppDriver"/> starts the app.</summary>
public sealed record AppDriverOptions
{
    /// <summary>Draw in a real raylib window (needs a display, e.g. Xvfb); default headless.</summary>
    public bool Window { get; init; }

    /// <summary>Scene to open first (default: the app's first scene).</summary>
    public string? Scene { get; init; }

    /// <summary>The app (default: <see cref="PemiLumoGame"/>); tests can pass a small app of their own.</summary>
    public IEngineApp? App { get; init; }

    /// <summary>Data folder to use; default: a fresh temp folder removed at dispose.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The launcher options on top of the above (server, camera...).</summary>
    public DesktopOptions Options { get; init; } = new();

    /// <summary>Start-up hooks (default: the launcher's <see cref="StartupHooks.BeforeBoot"/>).</summary>
    public IEnumerable<Action<AppHost>>? Hooks { get; init; }

    /// <summary>Echo log lines to the test output (stdout).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Font file for the window backend (default: the Korean font fontconfig finds).</summary>
    public string? FontPath { get; init; }

    /// <summary>Window title for the window backend (tests that find the window from outside give it a name of its own).</summary>
    public string? Title { get; init; }

    /// <summary>Window size for the window backend.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
}

namespace PemiLumo.Engine.Web;

/// <summary>How the browser of a <see cref="ChromiumWebView"/> is started.</summary>
public sealed record ChromiumOptions
{
    /// <summary>Browser executable; found on PATH when null.</summary>
    public string? ExecutablePath { get; init; }

    /// <summary>Run without a window; by default only when no X display is set.</summary>
    public bool? Headless { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;

    /// <summary>The names pages message the app with; by default those of the running engine's identity.</summary>
    public WebViewBridge? Bridge { get; init; }

    /// <summary>Longest wait for the browser to announce its DevTools address.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(20);

    internal WebViewBridge ResolveBridge() =>
        Bridge ?? EngineRuntime.CurrentOrNull?.Identity.Bridge ?? EngineIdentity.Anonymous.Bridge;

    internal bool ResolveHeadless() =>
        Headless ?? (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                     && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
}

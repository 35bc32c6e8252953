namespace PemiLumo.Engine;

/// <summary>What the frame loop needs from a window system: a clock, input, text metrics and a place to draw.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is drawn (tests, servers).</summary>
    bool IsHeadless { get; }

    /// <summary>
    /// True when every drawn frame costs the CPU (a software GL, as under Xvfb): screens with moving pictures
    /// then move them in steps rather than every frame.
    /// </summary>
    bool IsSoftwareRendered => false;

    /// <summary>Window size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Seconds on this backend's clock (virtual when headless).</summary>
    double Now { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    IFontMetrics Fonts { get; }

    /// <summary>Polls the window and fills this frame's input (after <see cref="InputState.BeginFrame"/>).</summary>
    void BeginFrame(InputState input);

    /// <summary>Draws the frame's draw list and shows it.</summary>
    void Present(DrawList drawList);

    /// <summary>The text on the system clipboard (in the window: the X clipboard); empty when it holds none.</summary>
    string GetClipboardText() => "";

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboardText(string text) { }

    /// <summary>Frees what the backend holds for textures that were disposed or are no longer referenced; returns how many.</summary>
    int ReleaseUnusedResources() => 0;
}

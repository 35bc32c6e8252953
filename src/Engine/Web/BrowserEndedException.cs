namespace PemiLumo.Engine.Web;

/// <summary>The browser process ended before it opened its DevTools port; carries its last error line.</summary>
public sealed class BrowserEndedException(string lastLine)
    : InvalidOperationException("The browser ended before it opened its DevTools port." + (lastLine.Length > 0 ? " Last output: " + lastLine : ""));

namespace PemiLumo.Engine;

/// <summary>Checks that an X display can be reached before the window library would abort the process.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there, else the reason.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set. Run with --headless, or start the app under Xvfb (xvfb-run -a scripts/run)";
        // ":N" or ":N.S" is a local server with a socket in /tmp/.X11-unix.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!Path.Exists($"/tmp/.X11-unix/X{number}"))
                return $"no display: nothing listens on DISPLAY={display}. Run with --headless, or start the app under Xvfb (xvfb-run -a scripts/run)";
        }
        return null;
    }
}

/// <summary>No display to open a window on.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

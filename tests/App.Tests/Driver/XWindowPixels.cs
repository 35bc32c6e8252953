/*
 * Captures a window from outside the app by running command-line tools and turning their output
 * into a Texture2D. Capture looks up the window id, then its size, then its raw pixels, each
 * through Run, which blocks until the tool exits and steps no app frames meanwhile.
 */
using System.Diagnostics;
using PemiLumo.Engine;

namespace PemiLumo.Tests.Driver;

/// <summary>
/// Reads a window's pixels as the X server holds them (xdotool finds it by title, ImageMagick's import reads it):
/// what the user sees, without asking the app to draw anything.
/// </summary>
public static class XWindowPixels
{
    public static Texture2D Capture(string title)
    {
        var id = Run("xdotool", ["search", "--name", title]);
        // xdotool prints one id per line; the first match is used, so the title should be unique
        // on the display.
        var window = System.Text.Encoding.ASCII.GetString(id).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"no X window titled '{title}'");
        var size = System.Text.Encoding.ASCII.GetString(Run("xdotool", ["getwindowgeometry", window]));
        var geometry = size.Split("Geometry:")[1].Trim().Split('\n')[0].Split('x');
        var (w, h) = (int.Parse(geometry[0]), int.Parse(geometry[1]));
        var rgb = Run("import", ["-window", window, "-depth", "8", "rgb:-"]);
        // The raw data has no header, so its length is the only check on the size: 1280x800 must
        // give 3,072,000 bytes.
        if (rgb.Length != w * h * 3) throw new InvalidDataException($"import gave {rgb.Length} bytes for a {w}x{h} window");
        var rgba = new byte[w * h * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            // The import has no alpha channel, so each pixel is made opaque.
            rgba[j + 3] = 255;
        }
        return Texture2D.FromRgba(w, h, rgba);
    }

    private static byte[] Run(string tool, string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        // Errors are read in the background while the output is copied; otherwise a tool filling
        // the error pipe would block and never finish.
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {err.Result}");
        // Kept as bytes, since decoding pixel data as text would corrupt it.
        return output.ToArray();
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace PemiLumo.Tests.Driver;

/// <summary>Real X input sent to a window by xdotool, as a person's mouse and keyboard make it.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool while the app keeps drawing frames; fails the test when xdotool fails.</summary>
    public static void Run(AppDriver d, params string[] args) => Tool(d, "xdotool", null, args);

    /// <summary>
    /// Runs an X client (xdotool, xclip) while the app keeps drawing frames, so the app answers what the client
    /// asks of its window; gives its output and fails the test when it fails.
    /// </summary>
    public static string Tool(AppDriver d, string tool, string? input, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = input != null };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (input != null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        d.RunUntil(() => p.HasExited && output.IsCompleted, 15, $"{tool} to finish");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>The arguments that find the window by its title, focus it and move the pointer to a window pixel.</summary>
    public static string[] PointAt(string title, Vector2 pixel) =>
        ["search", "--sync", "--name", title, "windowfocus", "--sync", "%1", "mousemove", "--window", "%1", Pixel(pixel.X), Pixel(pixel.Y)];

    public static string Pixel(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
}

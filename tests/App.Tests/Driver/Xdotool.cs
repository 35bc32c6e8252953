using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace PemiLumo.Tests.Driver;

/// <summary>Real X input sent to a window by xdotool, as a person's mouse and keyboard make it.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool while the app keeps drawing frames; fails the test when xdotool fails.</summary>
    public static void Run(AppDriver d, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        d.RunUntil(() => p.HasExited, 15, "xdotool to finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>The arguments that find the window by its title, focus it and move the pointer to a window pixel.</summary>
    public static string[] PointAt(string title, Vector2 pixel) =>
        ["search", "--sync", "--name", title, "windowfocus", "--sync", "%1", "mousemove", "--window", "%1", Pixel(pixel.X), Pixel(pixel.Y)];

    public static string Pixel(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Text;
using System.Text.Json;
using PemiLumo.Engine;

namespace PemiLumo.Desktop;

/// <summary>
/// <c>--ui-dump FILE</c>: after a frame in which what is shown changed, at most four times a second, FILE is
/// replaced (write beside it, then rename) with one JSON object: the scene on screen, the frame, and every
/// visible element that shows text or takes input with its path, text, window rectangle and whether a click
/// reaches it. Drivers outside the process (xdotool) find a button by path or text instead of guessing pixels.
/// </summary>
public sealed class UiDumpWriter
{
    /// <summary>Shortest time between two looks at the screen.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    readonly string path;
    readonly Stopwatch sinceLook = new();
    string? written;

    public UiDumpWriter(string path)
    {
        this.path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(this.path)!;
        if (!Directory.Exists(dir)) throw new StartupException($"--ui-dump: the folder {dir} does not exist");
    }

    /// <summary>Called after every frame; looks at most every <see cref="Interval"/> and writes when the screen changed.</summary>
    public void AfterFrame(IEngineApp app, int frame)
    {
        if (sinceLook.IsRunning && sinceLook.Elapsed < Interval) return;
        sinceLook.Restart();
        var scene = app.ShownScene(SceneManager.LoadedScenes);
        var elements = UIElementReport.VisibleElements();
        var shown = Json(scene, null, elements);
        if (shown == written) return;
        written = shown;
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, Json(scene, frame, elements));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The dump; without a frame number it is the comparison key (what is shown, not when).</summary>
    static string Json(string scene, int? frame, List<UIElementInfo> elements)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            if (frame is { } f) w.WriteNumber("frame", f);
            w.WriteStartArray("elements");
            foreach (var e in elements)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteString("text", e.Text);
                w.WriteNumber("x", (int)MathF.Round(e.Bounds.X));
                w.WriteNumber("y", (int)MathF.Round(e.Bounds.Y));
                w.WriteNumber("w", (int)MathF.Round(e.Bounds.Width));
                w.WriteNumber("h", (int)MathF.Round(e.Bounds.Height));
                w.WriteBoolean("interactable", e.Interactable);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

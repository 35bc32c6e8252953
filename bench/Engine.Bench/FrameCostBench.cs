/*
 * Builds one headless canvas of 1,000 elements, then moves the pointer, shifts the list and calls
 * engine.Step once per frame. The stopwatch covers the Step call alone, so setting up the input is
 * not in the figure. Percentiles turns the kept samples into the returned p50 and p99, in
 * milliseconds.
 */
using System.Diagnostics;
using System.Numerics;

namespace PemiLumo.Engine.Bench;

/// <summary>
/// Main-thread cost of one headless frame on a screen of 1,000 UI elements (a third each texts, images, buttons):
/// the pointer moves every frame (raycast, hover) and the list scrolls (the whole tree is laid out again).
/// </summary>
internal static class FrameCostBench
{
    public static (double P50, double P99) Run(int frames = 3000)
    {
        var dir = Directory.CreateTempSubdirectory("pemilumo-bench-").FullName;
        using var engine = EngineRuntime.CreateHeadless(dir);
        SceneManager.CreateScene("Bench");
        var canvas = Canvas.Create();
        var content = new GameObject("Content", canvas.GameObject);
        content.Transform.Stretch();
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject($"e{i}", content);
            // A grid of 25 columns and 40 rows, centred on x: i = 0 sits at (-600, 380) and i =
            // 999 at (600, -400).
            go.Transform.AnchoredPosition = new Vector2(-600 + (i % 25) * 50, 380 - (i / 25) * 20);
            go.Transform.SizeDelta = new Vector2(46, 18);
            switch (i % 3)
            {
                case 0:
                    var t = go.AddComponent<Text>();
                    // Within the texts, even i is plain and odd i carries a colour tag (0 plain, 3
                    // tagged), so both kinds are laid out.
                    t.Value = i % 2 == 0 ? "옛날 옛적에" : "<color=#FF6600>호랑이</color>";
                    t.FontSize = 12;
                    break;
                case 1:
                    go.AddComponent<Image>().CornerRadius = 4;
                    break;
                default:
                    go.AddComponent<Image>();
                    go.AddComponent<Button>().OnClick.AddListener(() => { });
                    break;
            }
        }
        var backend = (HeadlessBackend)engine.Backend;
        var samples = new List<double>(frames);
        var watch = new Stopwatch();
        // The first 300 frames are run but not sampled, which keeps JIT and first-layout cost out
        // of the percentiles.
        for (var f = 0; f < frames + 300; f++)
        {
            backend.MovePointer(new Vector2(f * 7 % 1280, f * 3 % 800));
            content.Transform.AnchoredPosition = new Vector2(0, MathF.Sin(f * 0.05f) * 10);
            watch.Restart();
            engine.Step();
            watch.Stop();
            if (f >= 300) samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        // Shuts the engine down before its folder is deleted. The using declaration disposes it
        // again on return, so Dispose has to accept a second call.
        engine.Dispose();
        Directory.Delete(dir, true);
        return (Percentiles.Of(samples, 50), Percentiles.Of(samples, 99));
    }
}

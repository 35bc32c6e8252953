/*
 * Checks that Korean text is drawn with real glyphs by comparing pixels of a window screenshot.
 * MeasureHangulCells shows three syllables through Label, cuts the screenshot into one cell per
 * syllable, turns each into a black-or-white mask with Ink and compares the masks with Difference.
 * One test expects the syllables to differ, and the other runs the same measurement with a font
 * lacking Hangul to show that it can detect the failure.
 */
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

public class KoreanTextScreenshotTests
{
    private const string LatinOnlyFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [WindowFact]
    public void Korean_syllables_draw_as_distinct_glyphs_not_boxes()
    {
        var (ink, difference) = MeasureHangulCells(fontPath: null);
        // A share under 3% would mean a nearly blank cell, and one over 60% a nearly filled one.
        Assert.All(ink, share => Assert.InRange(share, 0.03, 0.6));
        // Boxes (or '?' fallbacks) are one shape three times; 가, 나 and 다 are not (나/다 differ by about 20%).
        Assert.True(difference > 0.1, $"the syllables look alike ({difference:P0} apart): Korean text draws as boxes");
    }

    [WindowFact]
    public void The_check_catches_a_font_without_hangul()
    {
        // On a machine without this font the test returns here and passes without measuring.
        if (!File.Exists(LatinOnlyFont)) return;
        var (_, difference) = MeasureHangulCells(LatinOnlyFont);
        Assert.True(difference < 0.05, $"cells should look alike without Hangul glyphs, were {difference:P0} apart");
    }

    /// <summary>Draws "가나다" large in a window and returns each syllable cell's ink share and the smallest pairwise difference.</summary>
    private static (double[] Ink, double MinDifference) MeasureHangulCells(string? fontPath)
    {
        using var driver = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            FontPath = fontPath,
            App = new TestSceneApp(canvas => Label(canvas, "hangul", "가나다")),
        });
        driver.RunUntil(() => driver.TryFind("Canvas/hangul") != null, 5);
        var path = driver.Screenshot(Path.Combine(driver.DataFolder, "hangul.png"));
        using var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        var text = driver.Find<Text>("Canvas/hangul/label");
        // Single throws if the label wraps, which would make the three-cell cut below meaningless.
        var line = text.Lines.Single();
        var rect = text.RectTransform.WorldRect;
        var scale = Screen.ScaleFor(shot.Width, shot.Height);
        var offset = Screen.OffsetFor(shot.Width, shot.Height);
        // The three syllables share one advance: cut the line into three cells in window pixels.
        var left = offset.X + (rect.X + (rect.Width - line.Width) / 2) * scale;
        var cell = line.Width / 3 * scale;
        // WorldRect counts y upwards and the screenshot counts rows downwards, so the top edge
        // YMax is subtracted from the design height before scaling.
        var top = offset.Y + (Screen.DesignHeight - rect.YMax) * scale;
        var cells = Enumerable.Range(0, 3)
            .Select(i => Ink(shot, (int)(left + i * cell), (int)top, (int)cell, (int)(rect.Height * scale))).ToArray();
        // The smallest of the three pairwise differences is kept, so a single pair of look-alike
        // syllables is enough to fail the check.
        var min = double.MaxValue;
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                min = Math.Min(min, Difference(cells[i], cells[j]));
        return (cells.Select(c => c.Count(b => b) / (double)c.Length).ToArray(), min);
    }

    private static void Label(GameObject canvas, string name, string text)
    {
        var bg = new GameObject(name, canvas);
        bg.Transform.AnchoredPosition = new Vector2(0, 150);
        bg.Transform.SizeDelta = new Vector2(900, 200);
        bg.AddComponent<Image>().Color = Color.White;
        var label = new GameObject("label", bg);
        label.Transform.Stretch();
        var t = label.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 140;
        t.Color = Color.Black;
        t.Alignment = TextAnchor.MiddleCenter;
    }

    private static bool[] Ink(Texture2D img, int x0, int y0, int w, int h)
    {
        var ink = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Clamping repeats the border pixel when rounding or layout puts a cell partly
                // outside the image, so GetPixel gets valid coordinates.
                var c = img.GetPixel(Math.Clamp(x0 + x, 0, img.Width - 1), Math.Clamp(y0 + y, 0, img.Height - 1));
                // The text is black on white, so a channel average below one half counts as ink,
                // including the darker part of smoothed edges.
                ink[y * w + x] = (c.R + c.G + c.B) / 3 < 0.5f;
            }
        return ink;
    }

    /// <summary>Share of the inked pixels that are inked in only one of the two cells.</summary>
    private static double Difference(bool[] a, bool[] b)
    {
        int either = 0, one = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] || b[i]) either++;
            if (a[i] != b[i]) one++;
        }
        // Two blank cells count as alike and avoid a division by zero. For masks 110 and 101,
        // three pixels are inked in either and two in only one, giving 0.67.
        return either == 0 ? 0 : one / (double)either;
    }
}

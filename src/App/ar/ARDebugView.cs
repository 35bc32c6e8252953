using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using PemiLumo.Engine;

namespace TavrinARForUnity;

/// <summary>The developer overlay of recognition: keypoints of the last matched picture, matches per page, the winner, the time.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component releases what it owns in OnDestroy, when the engine destroys it")]
public sealed class ARDebugView : Component
{
    RawImage? _picture;
    Text? _lines;
    Texture2D? _texture;

    /// <summary>Page names by image index, for the matches-per-page lines.</summary>
    public Func<int, string> PageName { get; set; } = i => $"#{i}";

    /// <summary>The camera's line: which camera, the format agreed with it and the rate it delivers at.</summary>
    public Func<string> CameraLine { get; set; } = () => "";

    /// <summary>Draw order of the overlay's own canvas: above every screen's UI.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Builds the overlay as a root canvas of its own (top-left corner, 480 x 300 picture plus text).</summary>
    public static ARDebugView Create()
    {
        var canvas = Canvas.Create("TavrinARDebugView", SortingOrder);
        var root = canvas.GameObject;
        var view = root.AddComponent<ARDebugView>();
        var back = new GameObject("panel", root);
        back.Transform.Anchor = new Vector2(0, 1);
        back.Transform.Pivot = new Vector2(0, 1);
        back.Transform.AnchoredPosition = new Vector2(10, -10);
        back.Transform.SetSize(500, 620);
        var panel = back.AddComponent<Image>();
        panel.Color = new Color(0, 0, 0, 0.65f);
        panel.RaycastTarget = false;
        var pic = new GameObject("keypoints", back);
        pic.Transform.Anchor = new Vector2(0, 1);
        pic.Transform.Pivot = new Vector2(0, 1);
        pic.Transform.AnchoredPosition = new Vector2(10, -10);
        pic.Transform.SetSize(480, 300);
        view._picture = pic.AddComponent<RawImage>();
        view._picture.RaycastTarget = false;
        var text = new GameObject("figures", back);
        text.Transform.Stretch(10, 10, 10, 320);
        view._lines = text.AddComponent<Text>();
        view._lines.FontSize = 20;
        view._lines.Color = Color.White;
        view._lines.Value = "AR debug : waiting for a matching pass";
        return view;
    }

    /// <summary>Shows one pass (main thread); the snapshot is disposed here.</summary>
    public void Show(ARDebugSnapshot snapshot)
    {
        using (snapshot)
        {
            if (snapshot.KeypointsRgba is { } m && !m.Empty() && _picture is not null)
            {
                int w = m.Cols, h = m.Rows;
                var pixels = _texture is { } t && t.Width == w && t.Height == h ? t.Pixels : new byte[w * h * 4];
                Marshal.Copy(m.Data, pixels, 0, pixels.Length);
                if (_texture is null) _texture = new Texture2D(w, h, pixels) { Name = "ARDebugView keypoints" };
                else if (_texture.Pixels != pixels) _texture.SetPixels(pixels, w, h);
                else _texture.Apply();
                _picture.Texture = _texture;
            }
            if (_lines is null) return;
            var sb = new StringBuilder();
            var report = snapshot.Report;
            sb.AppendLine($"keypoints {snapshot.Keypoints}   good matches {report.GoodMatches}");
            if (report.Region is { } r)
                sb.AppendLine($"full-size pass {report.SecondPassFeatures} features in {r.Width}x{r.Height} at {r.X},{r.Y}"
                    + (report.MiddleAfterHint is not null ? ", then the middle" : "")
                    + (report.SqueezedPasses > 0 ? $", {report.SqueezedPasses} squeezed" : ""));
            sb.AppendLine(CameraLine());
            sb.AppendLine($"winner {snapshot.Winner ?? "-"}");
            sb.AppendLine($"matching {snapshot.Report.MatchMilliseconds:0.0} ms   pass {snapshot.PassMilliseconds:0.0} ms");
            var top = snapshot.Report.GoodMatchesPerPage.Select((n, i) => (n, i)).Where(x => x.n > 0)
                .OrderByDescending(x => x.n).Take(5);
            foreach (var (n, i) in top) sb.AppendLine($"  {PageName(i)} : {n}");
            _lines.Value = sb.ToString().TrimEnd();
        }
    }

    protected override void OnDestroy()
    {
        _texture?.Dispose();
        _texture = null;
    }
}

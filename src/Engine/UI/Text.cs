using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>Text in the app's Korean font, with colour/size markup, alignment and wrapping.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private List<TextLine>? _lines;
    private (string, float, Color, float, bool, bool, float, IFontMetrics) _key;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (may contain &lt;color&gt;/&lt;size&gt; tags when <see cref="RichText"/> is on).</summary>
    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wraps at the rect's width; off: one line per '\n'.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines as laid out for the current rect and font.</summary>
    public IReadOnlyList<TextLine> Lines => GetLines();

    /// <summary>Height the text needs at the current width.</summary>
    public float PreferredHeight => GetLines().Sum(l => l.Height);

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var spans = TextMarkup.Parse(_value, Color, FontSize, RichText);
            return TextLayout.Layout(spans, float.MaxValue, false, Metrics).Max(l => l.Width);
        }
    }

    private static IFontMetrics Metrics => EngineRuntime.CurrentOrNull?.Backend.Fonts ?? new ApproximateFontMetrics();

    private List<TextLine> GetLines()
    {
        var metrics = Metrics;
        var width = RectTransform.Size.X;
        var key = (_value, FontSize, Color, width, Wrap, RichText, LineSpacing, metrics);
        if (_lines != null && key.Equals(_key)) return _lines;
        _key = key;
        var spans = TextMarkup.Parse(_value, Color, FontSize, RichText);
        _lines = TextLayout.Layout(spans, width, Wrap, metrics, LineSpacing);
        return _lines;
    }

    internal override void Populate(DrawContext ctx, float alpha)
    {
        if (_value.Length == 0) return;
        var lines = GetLines();
        var rect = RectTransform.WorldRect;
        var scale = RectTransform.WorldScale;
        var total = lines.Sum(l => l.Height) * scale.Y;
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + total / 2,
            _ => rect.Y + total,
        };
        var tint = Tint;
        var y = top;
        foreach (var line in lines)
        {
            var lw = line.Width * scale.X;
            var left = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lw) / 2,
                _ => rect.XMax - lw,
            };
            foreach (var p in line.Pieces)
            {
                var c = p.Color * tint;
                c = c.WithAlpha(c.A * alpha);
                if (c.A <= 0) continue;
                // Pieces sit on a shared baseline: a smaller piece starts lower in the line.
                var lh = Metrics.LineHeight(p.Size) * LineSpacing * scale.Y;
                var pieceTop = y - (line.Height * scale.Y - lh);
                var canvasRect = new Rect(left + p.X * scale.X, pieceTop - lh, p.Width * scale.X, lh);
                ctx.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Text,
                    Bounds = ctx.ToScreen(canvasRect),
                    Color = c,
                    Text = p.Text,
                    FontSize = p.Size * scale.Y * ctx.Scale,
                    Clip = ctx.Clip,
                });
            }
            y -= line.Height * scale.Y;
        }
    }

    public override bool HitTest(Vector2 canvasPoint) => RectTransform.WorldRect.Contains(canvasPoint);
}

/*
 * Turns styled spans into lines of positioned pieces. Layout walks the spans word by word, adding
 * rune advances to a running x, while FlushPiece makes a piece of the characters collected so far
 * and EndLine closes the line. These two local functions work on the locals of Layout, so a piece
 * has to be flushed before its style, its start or x is reset. Measure adds up the same advances
 * for the wrap test.
 */
namespace PemiLumo.Engine;

/// <summary>A piece of one laid-out line: text of one style at an offset from the line's left.</summary>
public readonly record struct TextPiece(string Text, Color Color, float Size, float X, float Width);

/// <summary>One laid-out line.</summary>
public sealed record TextLine(List<TextPiece> Pieces, float Width, float Height, float Ascent);

/// <summary>Breaks styled spans into lines that fit a width: at spaces first, inside a word only when it alone is too wide.</summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IReadOnlyList<TextSpan> spans, float maxWidth, bool wrap, IFontMetrics metrics, float lineSpacing = 1f)
    {
        var lines = new List<TextLine>();
        var pieces = new List<TextPiece>();
        float x = 0, lineH = 0;
        var pending = new System.Text.StringBuilder();
        float pendingStart = 0;
        TextSpan? pendingStyle = null;

        void FlushPiece()
        {
            if (pending.Length == 0 || pendingStyle is not { } st) return;
            pieces.Add(new TextPiece(pending.ToString(), st.Color, st.Size, pendingStart, x - pendingStart));
            pending.Clear();
        }
        // The pieces are copied into the line because the list is cleared and reused. A line
        // without characters has no height of its own and takes that of defaultSize.
        void EndLine(float defaultSize)
        {
            FlushPiece();
            var h = lineH > 0 ? lineH : metrics.LineHeight(defaultSize) * lineSpacing;
            var width = pieces.Count == 0 ? 0 : TrimmedWidth(pieces, metrics);
            lines.Add(new TextLine(new List<TextPiece>(pieces), width, h, h * 0.8f));
            pieces.Clear();
            x = 0;
            lineH = 0;
            pendingStart = 0;
        }

        foreach (var span in spans)
        {
            // What is still pending belongs to the previous span's style; x is kept, so the new
            // span continues on the same line.
            FlushPiece();
            pendingStyle = span;
            pendingStart = x;
            var text = span.Text;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n')
                {
                    EndLine(span.Size);
                    pendingStyle = span;
                    i++;
                    continue;
                }
                // Measure the word starting here (up to and including trailing spaces).
                var end = i;
                while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
                while (end < text.Length && text[end] == ' ') end++;
                var word = text.AsSpan(i, end - i);
                // Trailing spaces don't count towards the fit: at x 60 with width 100, a word of
                // 40 plus a space of 5 stays, x becomes 105 and TrimmedWidth reports 100.
                var wordW = Measure(word.TrimEnd(' '), span.Size, metrics);
                if (wrap && x > 0 && x + wordW > maxWidth + 0.01f)
                {
                    EndLine(span.Size);
                    pendingStyle = span;
                }
                foreach (var rune in word.ToString().EnumerateRunes())
                {
                    var adv = metrics.Advance(rune.Value, span.Size);
                    // Splits only a word wider than a whole line: with width 50 and runes of 20,
                    // five runes fall 2, 2 and 1. The x > 0 test keeps a rune wider than the line
                    // from leaving an empty line before it.
                    if (wrap && x > 0 && x + adv > maxWidth + 0.01f && rune.Value != ' ' && wordW > maxWidth)
                    {
                        EndLine(span.Size);
                        pendingStyle = span;
                    }
                    if (pending.Length == 0) pendingStart = x;
                    pending.Append(rune.ToString());
                    x += adv;
                    lineH = Math.Max(lineH, metrics.LineHeight(span.Size) * lineSpacing);
                }
                i = end;
            }
        }
        // Closes the last line. Empty input still gives one line, but a final newline adds no
        // empty line after it.
        if (pieces.Count > 0 || pending.Length > 0 || lines.Count == 0) EndLine(spans.Count > 0 ? spans[^1].Size : 0);
        return lines;
    }

    private static float TrimmedWidth(List<TextPiece> pieces, IFontMetrics metrics)
    {
        var last = pieces[^1];
        var trailing = last.Text.Length - last.Text.TrimEnd(' ').Length;
        return last.X + last.Width - trailing * metrics.Advance(' ', last.Size);
    }

    public static float Measure(ReadOnlySpan<char> text, float size, IFontMetrics metrics)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += metrics.Advance(r.Value, size);
        return w;
    }
}

/*
 * Splits tagged text into spans of one colour and size. Parse scans the characters, hands what
 * lies between a '<' and the next '>' to TryTag, and collects the rest in a buffer. Opening tags
 * push onto a colour or a size stack and closing tags pop it; the top of each stack, or the base
 * value when it is empty, styles the buffer. Strip runs the same parse and joins the texts, so
 * both agree on what a tag is.
 */
using System.Globalization;
using System.Text;

namespace PemiLumo.Engine;

/// <summary>One stretch of text with one colour and size.</summary>
public readonly record struct TextSpan(string Text, Color Color, float Size);

/// <summary>
/// Parses the rich-text tags of <see cref="Text"/>: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA, or a few names),
/// <c>&lt;size=N&gt;</c>, their closing tags, and <c>&lt;b&gt;</c>/<c>&lt;i&gt;</c> (accepted, drawn plain).
/// Anything else that looks like a tag stays as literal text.
/// </summary>
public static class TextMarkup
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.65f, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    public static List<TextSpan> Parse(string text, Color baseColor, float baseSize, bool rich = true)
    {
        var spans = new List<TextSpan>();
        if (!rich)
        {
            if (text.Length > 0) spans.Add(new TextSpan(text, baseColor, baseSize));
            return spans;
        }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        Color Cur() => colors.Count > 0 ? colors.Peek() : baseColor;
        float Size() => sizes.Count > 0 ? sizes.Peek() : baseSize;
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), Cur(), Size()));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A missing '>' gives -1 and fails the first test. After a rejected tag only the
                // '<' is kept as text and the scan goes on behind it, so in "<b<color=red>" the
                // colour tag is still found.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, out var kind, out var color, out var size))
                {
                    // Flush reads the stack tops, so the text before the tag must go out before a
                    // push or pop changes them. An ignored tag also ends the span here: "x<b>y"
                    // gives two spans of the same style.
                    Flush();
                    switch (kind)
                    {
                        case TagKind.OpenColor: colors.Push(color); break;
                        // A closing tag with nothing open changes no style but is still removed
                        // from the text.
                        case TagKind.CloseColor: if (colors.Count > 0) colors.Pop(); break;
                        case TagKind.OpenSize: sizes.Push(size); break;
                        case TagKind.CloseSize: if (sizes.Count > 0) sizes.Pop(); break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i++]);
        }
        Flush();
        return spans;
    }

    /// <summary>The text with the recognised tags removed.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White, 1).Select(s => s.Text));

    private enum TagKind { OpenColor, CloseColor, OpenSize, CloseSize, Ignored }

    /// <summary>
    /// Returns false for anything that should stay literal. The colour and size are meaningful only
    /// with their opening kinds.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, out TagKind kind, out Color color, out float size)
    {
        kind = TagKind.Ignored;
        color = default;
        size = 0;
        var t = tag.Trim();
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.CloseColor; return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.CloseSize; return true; }
        // Unlike the other tags, these match in lower case only, so "<B>" stays as text.
        if (t is "b" or "/b" or "i" or "/i") return true;
        var eq = t.IndexOf('=');
        if (eq <= 0) return false;
        var name = t[..eq].Trim();
        var value = t[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            var v = value.ToString();
            if (Color.TryParseHex(v, out color) || Named.TryGetValue(v, out color)) { kind = TagKind.OpenColor; return true; }
            return false;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            var v = value.ToString();
            var percent = v.EndsWith('%');
            if (float.TryParse(percent ? v[..^1] : v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                // A percentage refers to the base size, not the enclosing tag's: with base 20,
                // 150% gives 30 even inside a size of 40.
                size = percent ? baseSize * n / 100f : n;
                kind = TagKind.OpenSize;
                return true;
            }
        }
        return false;
    }
}

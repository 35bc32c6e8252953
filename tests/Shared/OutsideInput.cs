using System.Globalization;
using System.Text;
using CsCheck;

namespace PemiLumo.Tests.Shared;

/// <summary>
/// Generators of what arrives from outside a program: random bytes, good samples with random edits or cut short, and
/// JSON of the expected shape with hostile values (wrong types, huge numbers, lone surrogates, deep nesting).
/// CsCheck prints the seed of a failing run, which reproduces it.
/// </summary>
public static class OutsideInput
{
    /// <summary>Inputs per property in every test run.</summary>
    public const int Runs = 10_000;

    static readonly Gen<byte[]> Noise = Gen.Byte.Array[0, 600];

    static readonly Gen<string> Tricky = Gen.OneOf(
        Gen.Const(""), Gen.Const("\\ud800"), Gen.Const("\\udfff\\ud800"), Gen.Const("\\u0000"), Gen.Const("../../etc/passwd"),
        Gen.Const("/etc/passwd"), Gen.Const("9001"), Gen.Const("-1"), Gen.Const("99999999999999999999"), Gen.Const("AOS"),
        Gen.Const("한국어 글자"), Gen.Const("\\\\"), Gen.String[0, 40].Select(Escape));

    static readonly Gen<string> Scalar = Gen.OneOf(
        Tricky.Select(s => "\"" + s + "\""),
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999"),
        Gen.Const("true"), Gen.Const("false"), Gen.Const("null"), Gen.Const("1e400"), Gen.Const("-0"), Gen.Const("[]"), Gen.Const("{}"));

    /// <summary>Bytes around the <paramref name="samples"/>: noise, edited or cut samples, and JSON with these member names.</summary>
    public static Gen<byte[]> Around(string[] names, params string[] samples)
    {
        var good = samples.Select(Encoding.UTF8.GetBytes).ToArray();
        var sample = Gen.Int[0, good.Length - 1].Select(i => good[i]);
        var edited = Gen.Select(sample, Gen.Select(Gen.Int[0, 2], Gen.Int[0, int.MaxValue], Gen.Byte).Array[1, 8], Edit);
        var cut = Gen.Select(sample, Gen.Double[0, 1], (s, f) => s[..(int)(s.Length * f)]);
        var shaped = Json(names, 3).Select(Encoding.UTF8.GetBytes);
        var spliced = Gen.Select(shaped, Gen.Byte.Array[1, 4], Gen.Int[0, int.MaxValue],
            (j, raw, at) => j[..(at % (j.Length + 1))].Concat(raw).Concat(j[(at % (j.Length + 1))..]).ToArray());
        return Gen.OneOf(Noise, edited, cut, shaped, spliced, sample);
    }

    /// <summary>The same inputs as text, the way a reader that was handed a string sees them.</summary>
    public static Gen<string> TextAround(string[] names, params string[] samples) =>
        Around(names, samples).Select(b => Encoding.UTF8.GetString(b));

    /// <summary>A JSON object whose members are mostly from <paramref name="names"/>, nested up to <paramref name="depth"/>.</summary>
    public static Gen<string> Json(string[] names, int depth)
    {
        var name = Gen.OneOf(Gen.Int[0, names.Length - 1].Select(i => names[i]), Tricky);
        var value = depth == 0 ? Scalar : Gen.OneOf(Scalar, Scalar, Json(names, depth - 1), Array(names, depth - 1));
        return Gen.Select(name, value).Array[0, 7]
            .Select(members => "{" + string.Join(",", members.Select(m => "\"" + m.Item1 + "\":" + m.Item2)) + "}");
    }

    static Gen<string> Array(string[] names, int depth) =>
        (depth == 0 ? Scalar : Gen.OneOf(Scalar, Json(names, depth - 1))).Array[0, 5].Select(items => "[" + string.Join(",", items) + "]");

    static byte[] Edit(byte[] sample, (int Kind, int At, byte Value)[] edits)
    {
        var bytes = sample.ToList();
        foreach (var (kind, at, value) in edits)
        {
            var i = bytes.Count == 0 ? 0 : at % (bytes.Count + (kind == 0 ? 1 : 0));
            if (kind == 0)
                bytes.Insert(Math.Min(i, bytes.Count), value);
            else if (bytes.Count > 0 && kind == 1)
                bytes[Math.Min(i, bytes.Count - 1)] = value;
            else if (bytes.Count > 0)
                bytes.RemoveAt(Math.Min(i, bytes.Count - 1));
        }
        return bytes.ToArray();
    }

    static string Escape(string s)
    {
        var b = new StringBuilder();
        foreach (var c in s)
        {
            if (c is '"' or '\\') b.Append('\\').Append(c);
            else if (c < 0x20 || char.IsSurrogate(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}

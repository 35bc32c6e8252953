/*
 * Pins down StringUtility's text helpers by example: the two that wrap text in colour and size
 * tags, and the two that turn text into numbers. One test passes the tagged text on to the
 * engine's TextMarkup parser, so the tags are checked against what reads them and not just as
 * strings.
 */
using Container.UtilSystem;

namespace PemiLumo.App.Tests.Content;

public class StringUtilityTests
{
    /// <summary>
    /// Brackets become tags only when a part colour is given and a closing bracket exists. Opening
    /// brackets are not paired up: "[[A]" yields two part tags but one close, leaving the outer
    /// colour unclosed.
    /// </summary>
    [Theory]
    [InlineData("A[B]C", "ffffff", "ff0000", "<color=#ffffff>A<color=#ff0000>B</color>C</color>")]
    [InlineData("A[B]C", "ffffff", null, "<color=#ffffff>A[B]C</color>")]
    [InlineData("plain", "44c2ff", "ff0000", "<color=#44c2ff>plain</color>")]
    [InlineData("[[A]", "ffffff", "00ff00", "<color=#ffffff><color=#00ff00><color=#00ff00>A</color></color>")]
    [InlineData("only [ open", "ffffff", "00ff00", "<color=#ffffff>only [ open</color>")]
    [InlineData("", "ffffff", null, "<color=#ffffff></color>")]
    public void AddRichColorToText_colours_whole_text_and_bracketed_parts(string text, string color, string? part, string expected) =>
        Assert.Equal(expected, StringUtility.AddRichColorToText(text, color, part));

    [Fact]
    public void The_text_renderer_draws_bracketed_parts_in_the_part_colour_and_sized_text_at_its_size()
    {
        string marked = StringUtility.ConvertTextSize(StringUtility.AddRichColorToText("3권 [해님 달님]", StringUtility.COLOR_WHITE, StringUtility.COLOR_BLUE), 48);
        // Black and 30 are the parser's base style; finding 48 and the two tag colours in the
        // spans shows that the tags override it.
        var spans = PemiLumo.Engine.TextMarkup.Parse(marked, PemiLumo.Engine.Color.Black, 30f);

        Assert.Equal("3권 해님 달님", string.Concat(spans.Select(s => s.Text)));
        Assert.All(spans, s => Assert.Equal(48f, s.Size));
        Assert.Equal(PemiLumo.Engine.Color.FromHex("ffffff"), spans.Single(s => s.Text == "3권 ").Color);
        Assert.Equal(PemiLumo.Engine.Color.FromHex("44c2ff"), spans.Single(s => s.Text == "해님 달님").Color);
    }

    [Fact]
    public void ConvertTextSize_wraps_in_a_size_tag() =>
        Assert.Equal("<size=42>가나</size>", StringUtility.ConvertTextSize("가나", 42));

    /// <summary>
    /// Surrounding spaces, a sign and leading zeros are accepted. 2147483648 is one above the int
    /// maximum and gives 0 without throwing, so a caller cannot tell a failure from a real zero.
    /// </summary>
    [Theory]
    [InlineData("007", 7)]
    [InlineData(" -12 ", -12)]
    [InlineData("+5", 5)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", 0)]
    [InlineData("12a", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ConvertStringToInt_yields_zero_for_anything_but_a_32_bit_whole_number(string? text, int expected) =>
        Assert.Equal(expected, StringUtility.ConvertStringToInt(text));

    /// <summary>
    /// The comma case must give 0, not 35 or 3.5. The long run of nines exceeds the float range and
    /// must also give 0, not infinity.
    /// </summary>
    [Theory]
    [InlineData(" 3.5", 3.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("10", 10f)]
    [InlineData("3,5", 0f)]
    [InlineData("1e3", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("99999999999999999999999999999999999999999", 0f)]
    [InlineData("abc", 0f)]
    [InlineData(null, 0f)]
    public void ConvertStringTofloat_reads_plain_decimals_with_a_point(string? text, float expected) =>
        Assert.Equal(expected, StringUtility.ConvertStringTofloat(text));
}

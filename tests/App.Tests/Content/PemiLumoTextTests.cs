/*
 * Checks the app's fixed texts and the mapping of holiday codes. Reflection collects the string
 * constants of PemiLumoText, so a newly added text is covered without touching the tests, while a
 * few chosen texts are compared word for word.
 */
using System.Reflection;
using Container.UtilSystem;

namespace PemiLumo.App.Tests.Content;

public class PemiLumoTextTests
{
    /// <summary>
    /// IsLiteral keeps constants only; a static readonly string would escape these checks.
    /// </summary>
    private static IEnumerable<(string Name, string Text)> AllTexts() =>
        typeof(PemiLumoText).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    [Fact]
    public void Every_text_formats_with_one_argument_and_texts_without_placeholder_stay_unchanged()
    {
        foreach (var (name, text) in AllTexts())
        {
            // Format throws on a stray brace or on {1}, as only one argument is given. Doubled
            // braces would shrink to single ones and fail the unchanged check below.
            string formatted = string.Format(text, "#ARG#");
            if (text.Contains("{0}"))
                Assert.True(formatted.Contains("#ARG#") && !formatted.Contains("{0}"), name);
            else
                Assert.True(formatted == text, name);
        }
    }

    [Theory]
    [InlineData(PemiLumoText.CONNECTERROR_MSG, "500", "일시적인 오류로 접속에 실패했어요.\n(500) 잠시 후 다시 시도해주세요.")]
    [InlineData(PemiLumoText.BOOK_NUM, "3", "3권 |")]
    [InlineData(PemiLumoText.LOGIN_DUPLICATION_AFTER, "kim", "kim님의 계정으로 다른 기기에서 접속하여 로그아웃됩니다. 본인이 아니라면 비밀번호를 변경한 후 다시 이용해 주세요.")]
    public void Placeholders_take_the_argument(string format, string arg, string expected) =>
        Assert.Equal(expected, string.Format(format, arg));

    [Fact]
    public void Line_breaks_are_single_newlines_and_the_space_before_the_second_guide_break_belongs_to_the_text()
    {
        // Two breaks give three lines; the second must keep its trailing space, so trimming the
        // text breaks this test.
        string[] lines = PemiLumoText.POPUP_DELETE_RECORDFILE_GUIDE.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("동화를 ", lines[1]);
        Assert.DoesNotContain(AllTexts(), t => t.Text.Contains('\r'));
    }

    /// <summary>
    /// Matching is case-sensitive, so "christmas" gives None, as do empty and null. NEWYEAR and
    /// SEOLLAL share one set.
    /// </summary>
    [Theory]
    [InlineData("NEWYEAR", MainEnumType.EHollidayType.NewYearNSellal)]
    [InlineData("SEOLLAL", MainEnumType.EHollidayType.NewYearNSellal)]
    [InlineData("CHILDREN", MainEnumType.EHollidayType.Children)]
    [InlineData("CHUSEOK", MainEnumType.EHollidayType.Chuseok)]
    [InlineData("CHRISTMAS", MainEnumType.EHollidayType.Christmas)]
    [InlineData("christmas", MainEnumType.EHollidayType.None)]
    [InlineData("", MainEnumType.EHollidayType.None)]
    [InlineData(null, MainEnumType.EHollidayType.None)]
    public void Holiday_codes_map_to_their_decoration_set(string? code, MainEnumType.EHollidayType expected) =>
        Assert.Equal(expected, MainEnumType.ToHollidayType(code));
}

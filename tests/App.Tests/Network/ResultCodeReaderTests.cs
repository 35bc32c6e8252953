/*
 * Pins how result code text from the server becomes a ResultCode and how a code is turned back
 * into a name.
 */
using Container.NetworkSystem;

namespace PemiLumo.App.Tests.Network;

public class ResultCodeReaderTests
{
    /// <summary>
    /// Null and empty text give -1, the same as "-1", and 1234 is kept although no member has that
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData("", -1)]
    [InlineData("0", 0)]
    [InlineData("9001", 9001)]
    [InlineData("-1", -1)]
    [InlineData("1234", 1234)]
    [InlineData("WrongIdPw", 1000)]
    [InlineData("ETC_Error", 9999)]
    public void Reads_numbers_and_member_names(string? text, int expected) =>
        Assert.Equal(expected, (int)ResultCodeReader.Read(text));

    /// <summary>
    /// Member names are case-sensitive, spaces are not trimmed, and 99999999999 is refused because
    /// it exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("wrongidpw")]
    [InlineData("OK")]
    [InlineData(" 0")]
    [InlineData("1.5")]
    [InlineData("-")]
    [InlineData("99999999999")]
    public void Other_text_is_an_error(string text) =>
        Assert.Throws<FormatException>(() => ResultCodeReader.Read(text));

    [Theory]
    [InlineData(9001, "InValidToken")]
    [InlineData(1234, "1234")]
    public void Names_members_and_numbers(int code, string name) =>
        Assert.Equal(name, ResultCodeReader.Name((ResultCode)code));
}

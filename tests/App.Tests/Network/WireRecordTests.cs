/*
 * Checks how PemiLumoJson maps server text to the envelope records and request records to text, on
 * fixed strings without a server. Reading is lenient about unknown or missing members but strict
 * about text that is no envelope at all.
 */
using System.Text.Json;
using Container.NetworkSystem;

namespace PemiLumo.App.Tests.Network;

public class WireRecordTests
{
    [Fact]
    public void A_login_answer_maps_member_for_member_and_ignores_unknown_members()
    {
        const string answer = """
            {"resultTime":"2026-12-23 10:00:00","resultCode":"0","resultMsg":"성공","extra":1,
             "resultData":{"user":{"sno":"U1","type":"PARENT"},"token":{"tokenType":"Bearer","accessToken":"a.b","refreshToken":"r"},
                           "zelvo":{"id":"mom1","name":"김엄마","unknown":"x"},"isOtherDevice":true}}
            """;
        var r = PemiLumoJson.FromJson<RequestLoginResult>(answer);
        Assert.Equal("0", r.resultCode);
        Assert.Equal("성공", r.resultMsg);
        Assert.Equal("a.b", r.resultData!.token.accessToken);
        Assert.Equal("김엄마", r.resultData.zelvo.name);
        // The answer has no birthday, so the member keeps its empty default and callers need no
        // null check.
        Assert.Equal("", r.resultData.zelvo.birthday);
        Assert.True(r.resultData.isOtherDevice);
    }

    [Fact]
    public void Missing_members_stay_empty()
    {
        // Here resultCode is missing as well and reads as empty text, which ResultCodeReader turns
        // into -1.
        var r = PemiLumoJson.FromJson<RequestAppInitInfoResult>("""{"resultData":{"dayNight":"DAY"}}""");
        Assert.Equal("", r.resultCode);
        Assert.Empty(r.resultData!.appVersionList);
        Assert.Equal("", r.resultData.holiday);
    }

    /// <summary>
    /// The text "null" is valid JSON, for which a plain deserializer call would return null.
    /// FromJson has to raise the error itself, so callers get either a record or a JsonException.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"resultCode\":")]
    public void Text_that_is_not_an_envelope_is_an_error(string text) =>
        Assert.Throws<JsonException>(() => PemiLumoJson.FromJson<RequestCommonResult>(text));

    [Fact]
    public void Request_bodies_are_one_member_per_field_in_order_with_korean_kept()
    {
        Assert.Equal("""{"refreshToken":"r-1"}""", PemiLumoJson.ToJson(new RefreshRequestData("r-1")));
        Assert.Equal("""{"refreshToken":"토큰"}""", PemiLumoJson.ToJson(new RefreshRequestData("토큰")));
    }
}

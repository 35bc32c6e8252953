/*
 * Points the app at a ScriptedServer through ServerUrl and checks that a bad or missing answer
 * ends in the right popup and goes no further. The server is declared before the app in each test,
 * so disposal runs in reverse and the app stops while its server still exists.
 */
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;

namespace PemiLumo.App.Tests.Login;

/// <summary>App init against a scripted server that answers badly in one way each.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServerAnswerTests
{
    /// <summary>
    /// A numeric code is shown even with status 500, as "(9999)", and a missing code gives "()".
    /// Code 1234 shows the server's message in another popup type, while an HTML body and the
    /// non-numeric code "OK?" both end as "(-1)".
    /// </summary>
    [Theory]
    [InlineData(500, """{"resultTime":"t","resultCode":"9999","resultMsg":"서버 오류","resultData":null}""", PopupType.TITLE_CONFIRM, "(9999)")]
    [InlineData(200, """{"resultMsg":"코드 없음"}""", PopupType.TITLE_CONFIRM, "()")]
    [InlineData(200, """{"resultCode":"1234","resultMsg":"잠시 점검 중이에요"}""", PopupType.DUPLICATION_LOGIN, "잠시 점검 중이에요")]
    [InlineData(502, "<html><body>Bad Gateway</body></html>", PopupType.TITLE_CONFIRM, "(-1)")]
    [InlineData(200, """{"resultCode":"OK?"}""", PopupType.TITLE_CONFIRM, "(-1)")]
    public void A_bad_app_init_answer_gets_its_popup_and_the_start_waits(int status, string body, PopupType popup, string shown)
    {
        using var server = new ScriptedServer(status, body);
        using var app = new LoginApp(options: new DesktopOptions { ServerUrl = server.Origin });
        app.UntilPopup(popup, 30);
        Assert.Contains(shown, LoginApp.ShownPopup!.txt_msg!.Value);
        // Leaves time for a start that wrongly goes on to reach the login screen.
        app.Driver.Wait(2);
        Assert.False(AppSettingManager.Instance!.IsFinishCheckUpdate);
        Assert.False(LoginApp.Loaded("Login"));
    }

    /// <summary>
    /// The rows break the session in different places: a null token, null or absent resultData, a
    /// null user, and an empty access token beside a filled refresh token.
    /// </summary>
    [Theory]
    [InlineData("""{"resultCode":"0","resultData":{"user":{"sno":"7","type":"PARENT"},"token":null,"zelvo":{"id":"p","name":"김"},"isOtherDevice":false}}""")]
    [InlineData("""{"resultCode":"0","resultData":null}""")]
    [InlineData("""{"resultCode":"0"}""")]
    [InlineData("""{"resultCode":"0","resultData":{"user":null,"token":{"accessToken":"a","refreshToken":"r"},"zelvo":{}}}""")]
    [InlineData("""{"resultCode":"0","resultData":{"user":{},"token":{"accessToken":"","refreshToken":"r"},"zelvo":{}}}""")]
    public void A_login_success_without_a_whole_session_is_a_failed_login_with_the_connect_error_popup(string answer)
    {
        // Only the login path gets the broken answer; other paths get a good app init, without
        // which the login screen would not be reached.
        using var server = new ScriptedServer(path => (200, path.StartsWith("/api/auth/login", StringComparison.Ordinal) ? answer : ScriptedServer.APP_INIT_OK));
        using var app = new LoginApp(options: new DesktopOptions { ServerUrl = server.Origin });
        app.ToLoginScreen().SignIn("parent01", autoLogin: false);
        app.UntilPopup(PopupType.TITLE_CONFIRM);
        Assert.Contains("(-1)", LoginApp.ShownPopup!.txt_msg!.Value);
        app.Driver.Wait(1);
        Assert.False(LoginApp.Loaded("ARMain"));
        Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_ends_the_request_at_its_deadline_with_the_retry_popup()
    {
        // The timeout is static and outlives the app, so it is kept here and put back after both
        // using variables in the try block are disposed.
        var deadline = ServiceRequest.RequestTimeout;
        try
        {
            // A null answer makes the server accept the request and hold it open, so only the
            // client's one-second deadline can end it.
            using var server = new ScriptedServer(_ => null);
            using var app = new LoginApp(options: new DesktopOptions { ServerUrl = server.Origin, RequestTimeout = TimeSpan.FromSeconds(1) });
            app.UntilPopup(PopupType.TITLE_CONFIRM, 30);
            Assert.Contains("(-1)", LoginApp.ShownPopup!.txt_msg!.Value);
            Assert.Contains(app.Driver.Log, l => l.StartsWith("Request timeout after 1 s", StringComparison.Ordinal));
        }
        finally
        {
            ServiceRequest.RequestTimeout = deadline;
        }
    }
}

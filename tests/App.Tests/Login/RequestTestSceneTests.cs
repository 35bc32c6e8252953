/*
 * Starts the app directly in the request test scene and clicks its buttons against the embedded
 * server. Results are read from the log, the panel's own texts and the signed-in user.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Login;

[Collection(EngineCollection.Name)]
public sealed class RequestTestSceneTests
{
    [Fact]
    public void The_developer_panel_fires_real_requests_and_shows_their_log_lines()
    {
        using var app = new LoginApp(options: new DesktopOptions { Scene = RequestTestScene.NAME });
        string id = app.NewParent();
        app.UntilScene(RequestTestScene.NAME);
        Assert.True(LoginApp.Loaded("Container"));

        app.Driver.Click("RequestTest/btn_appInit");
        app.UntilLog("SetAppInfo");
        // Accepts the word for night or for day, so the test does not depend on which of them the
        // server answers.
        app.Until(() => app.Driver.Find<Text>("RequestTest/txt_session").Value.Contains('밤') || app.Driver.Find<Text>("RequestTest/txt_session").Value.Contains('낮'), "day or night shown");
        Assert.Contains("ServiceAsync url : " + PemiLumoURI.INIT_URI + "AOS", app.Driver.Find<Text>("RequestTest/logPanel/txt_log").Value);

        app.TypeInto("RequestTest/input_id", id).TypeInto("RequestTest/input_pwd", LoginApp.Password);
        app.Driver.Click("RequestTest/btn_readList");
        // Waits for the request to be sent, not for its answer; no one has signed in yet at this
        // point.
        app.UntilLog("ServiceAsync url : " + PemiLumoURI.SEARCHBOOKREADINGLIST_URI);
        app.Driver.Click("RequestTest/btn_login");
        app.UntilLog("Login Result Code : Success");
        // The log line alone shows a success code; this checks that the session belongs to the
        // account made above.
        Assert.Equal(id, UserInfoManager.Instance!.GetCurrntUser()!.zelvo.id);
    }
}

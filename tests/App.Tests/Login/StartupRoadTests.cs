/*
 * Follows the app from its start to the login screen or ARMain, through the stops on the way: no
 * network, a failed app init, a required update and a refused saved password. Tests set the
 * conditions first, by server settings, start options, a replaced Reachability or a data folder
 * left by an earlier run, and then poll with the Until methods. Where two runs matter, both
 * LoginApp objects get the same data folder, and the first is disposed before the second starts.
 */
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Server.Hosting;

namespace PemiLumo.App.Tests.Login;

[Collection(EngineCollection.Name)]
public sealed class StartupRoadTests
{
    [Fact]
    public void Without_a_saved_login_the_login_screen_opens_after_app_init_with_no_popup()
    {
        using var app = new LoginApp();
        var popups = new List<PopupType?>();
        // The popup type is recorded at each poll, so one that opens and closes again before the
        // login screen is caught too. A single check at the end would miss it.
        app.Until(() => { popups.Add(LoginApp.ShownPopupType); return LoginApp.Loaded("Login"); }, "login screen", 30);
        Assert.All(popups, p => Assert.Null(p));
        var log = app.Driver.Log;
        Assert.True(log.ToList().IndexOf("SetAppInfo") < log.ToList().IndexOf("startApp"));
        Assert.DoesNotContain("autoLogin", log);
        Assert.True(AppSettingManager.Instance!.IsFinishCheckUpdate);
    }

    [Fact]
    public void Saved_credentials_open_ARMain_without_the_login_screen_ever_showing()
    {
        // The folder belongs to the test and not to either app, so the saved login outlives the
        // first run.
        string data = Directory.CreateTempSubdirectory("pemilumo-autologin-").FullName;
        try
        {
            string id;
            // The block ends the first app, so the second one starts from what was stored on disk
            // and does not share the manager instances.
            using (var first = new LoginApp(dataFolder: data))
            {
                id = first.NewParent();
                first.ToLoginScreen().SignIn(id, autoLogin: true).UntilScene("ARMain");
            }
            // Declared inside the try block, so the app is disposed before the finally block
            // deletes the folder it works in.
            using var second = new LoginApp(dataFolder: data);
            bool loginSeen = false;
            // The |= keeps loginSeen true once the login scene was loaded at any poll, even if it
            // has gone again by the time ARMain is there.
            second.Until(() => { loginSeen |= LoginApp.Loaded("Login"); return LoginApp.Loaded("ARMain"); }, "ARMain", 30);
            Assert.False(loginSeen);
            Assert.Contains("autoLogin", second.Driver.Log);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void An_unticked_auto_login_box_brings_the_login_screen_back_at_the_next_start()
    {
        string data = Directory.CreateTempSubdirectory("pemilumo-autologin-").FullName;
        try
        {
            using (var first = new LoginApp(dataFolder: data))
            {
                string id = first.NewParent();
                first.ToLoginScreen().SignIn(id, autoLogin: false).UntilScene("ARMain");
            }
            using var second = new LoginApp(dataFolder: data);
            second.ToLoginScreen();
            Assert.DoesNotContain("autoLogin", second.Driver.Log);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Network_lost_at_start_shows_the_network_popup_until_it_returns_then_goes_on_by_itself()
    {
        using var app = new LoginApp();
        bool online = false;
        // The manager does not exist right after the start. The test waits for it and swaps in its
        // own network state before the start reaches the network check.
        app.Until(() => AppSettingManager.Instance != null, "settings manager");
        // The lambdas read the local variable at each call, so setting online to true later is
        // enough to bring the network back.
        AppSettingManager.Instance!.Reachability = new NetworkReachability(() => null, () => online, () => online);
        app.UntilPopup(PopupType.CONNECT_NETWORK, 30);
        app.Driver.Wait(3);
        Assert.Equal(PopupType.CONNECT_NETWORK, LoginApp.ShownPopupType);
        Assert.False(LoginApp.Loaded("Login"));
        // No request may go out while the network is missing, app init included.
        Assert.DoesNotContain(app.Driver.Log, l => l.StartsWith("ServiceAsync url"));

        online = true;
        // Nothing is clicked here: the start has to notice the returned network and close the
        // popup without help.
        app.ToLoginScreen();
        Assert.Null(LoginApp.ShownPopupType);
    }

    [Fact]
    public void App_init_failing_waits_on_the_intro_with_a_retry_that_goes_on_once_the_server_answers()
    {
        // Nothing listens on this free port yet, so app init fails to connect and the popup shows
        // the code -1.
        int port = PemiLumo.Base.LoopbackPort.Free();
        using var app = new LoginApp(options: new DesktopOptions { ServerUrl = $"http://127.0.0.1:{port}" });
        app.UntilPopup(PopupType.TITLE_CONFIRM, 30);
        Assert.Contains("(-1)", LoginApp.ShownPopup!.txt_msg!.Value);
        Assert.False(AppSettingManager.Instance!.IsFinishCheckUpdate);
        Assert.False(LoginApp.Loaded("Login"));

        // The server must come up on the same port, because the app got its address at the start
        // and the retry button sends to it again.
        using var late = LoginApp.StartServer(Path.Combine(app.Driver.DataFolder, "late-server"), port);
        app.ClickPopupButton(1);
        app.ToLoginScreen();
        Assert.True(AppSettingManager.Instance.GetAppSettingFinish);
    }

    [Fact]
    public void An_older_installed_version_holds_the_start_at_the_update_popup_until_accepted()
    {
        // 99.0.0 is meant to be above the installed version, which makes the app offer the update.
        using var app = new LoginApp(s => s.AppVersions = [new AppVersionSettings { Version = "99.0.0" }]);
        app.UntilPopup(PopupType.CHECK_UPDATE, 30);
        app.Driver.Wait(2);
        Assert.False(LoginApp.Loaded("Login"));
        Assert.False(AppSettingManager.Instance!.IsFinishCheckUpdate);
        // Button 2 accepts the update. That opens the store address and also lets the start go on
        // to the login screen.
        app.ClickPopupButton(2);
        app.ToLoginScreen();
        Assert.Contains(app.Driver.Log, l => l.StartsWith("Launch App Store storeUrl : " + AppInfo.Identifier));

        // The address the desktop opens in the browser is a real page announcing the new version.
        using var http = new HttpClient();
        // The page is served by the app's own server, so it has to be fetched while app is still
        // alive.
        using var request = new HttpRequestMessage(HttpMethod.Get, PemiLumoURI.StorePageUrl(AppInfo.Identifier));
        using var answer = http.Send(request);
        using var reader = new StreamReader(answer.Content.ReadAsStream());
        var page = reader.ReadToEnd();
        Assert.Contains("페미루모의 옛날이야기 99.0.0", page);
    }

    [Fact]
    public void A_refused_saved_password_leads_from_its_popup_to_a_working_login_screen_that_keeps_the_ID()
    {
        string data = Directory.CreateTempSubdirectory("pemilumo-autologin-").FullName;
        try
        {
            string id;
            using (var first = new LoginApp(dataFolder: data))
            {
                id = first.NewParent();
                first.ToLoginScreen().SignIn(id, autoLogin: true).UntilScene("ARMain");
                // The password was changed on another device since.
                PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, "changed-elsewhere");
            }
            using var second = new LoginApp(dataFolder: data);
            // Only the saved copy of the password was overwritten and the account still has the
            // old one. The automatic login therefore sends a wrong password and is refused, while
            // typing LoginApp.Password further down works.
            second.UntilPopup(PopupType.CONFIRM, 30);
            Assert.Equal(PemiLumoText.LOGIN_ERROR_PWD, LoginApp.ShownPopup!.txt_msg!.Value);
            Assert.False(LoginApp.Loaded("Login"));
            second.ClickPopupButton(1);
            // The checks below read the fields, so the test waits for the controller's log line as
            // well as for the scene.
            second.ToLoginScreen().UntilLog(UI.LoginUIController.SHOWN_LOG);

            Assert.Equal(id, second.Driver.Find<InputField>("Login/card/input_id").Value);
            Assert.False(second.Driver.Find<Toggle>("Login/card/tg_autoLogin").IsOn);
            Assert.Equal(id, PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
            Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
            Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
            // The default passed is true, so a false result proves that false was stored; a
            // missing key would give true and fail.
            Assert.False(PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, true));

            second.TypeInto("Login/card/input_pwd", LoginApp.Password);
            second.Driver.Click("Login/card/btn_login");
            second.UntilScene("ARMain");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void App_init_sent_while_the_embedded_server_is_still_starting_is_answered_once_it_listens()
    {
        // Hashing the demo account's password this hard keeps the server starting well past the intro.
        using var app = new LoginApp(s =>
        {
            s.DemoAccount.Enabled = true;
            s.PasswordScheme = "pbkdf2-sha256";
            s.Pbkdf2Iterations = 4_000_000;
        });
        // As the server is slow to start, an early connection error would show as a popup.
        // Recording the type at each poll proves that the request was held and not failed.
        var popups = new List<PopupType?>();
        app.Until(() => { popups.Add(LoginApp.ShownPopupType); return LoginApp.Loaded("Login"); }, "login screen", 60);
        Assert.All(popups, p => Assert.Null(p));
        var log = app.Driver.Log.ToList();
        int sent = log.FindIndex(l => l.StartsWith("ServiceAsync url : ", StringComparison.Ordinal) && l.Contains("/api/app/init/"));
        int ready = log.FindIndex(l => l.StartsWith("Embedded server : ", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Either one missing fails the test: sent must be
        // at least 0, and a sent of 12 is not below a ready of -1.
        Assert.True(sent >= 0 && sent < ready, "app init went out before the server was ready");
    }
}

/*
 * Signs in to the running app as a user would and checks the popup, the scene, the saved data and
 * the log that follow. A test starts its own LoginApp, creates an account on its server where one
 * is needed, types and clicks through app.Driver, then waits with the Until methods before it
 * asserts, because answers and scene changes arrive over time. Results are read from static
 * places: LoginApp.ShownPopup, UserInfoManager.Instance, AsyncRequestManager.Instance and
 * PemiLumoSaveData. Some tests play a second device by posting to the login address with a plain
 * HttpClient.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Server.Auth;

namespace PemiLumo.App.Tests.Login;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests need that,
/// since the manager instances and saved data they read are static and a second running app would
/// change them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SignInTests
{
    /// <summary>
    /// With both fields empty the ID message is expected, so the missing ID is reported ahead of
    /// the missing password.
    /// </summary>
    [Theory]
    [InlineData("", "secret123", PemiLumoText.LOGIN_NO_ID)]
    [InlineData("someone", "", PemiLumoText.LOGIN_NO_PWD)]
    [InlineData("", "", PemiLumoText.LOGIN_NO_ID)]
    public void An_empty_field_is_refused_before_anything_is_sent_or_saved(string id, string pw, string message)
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        // Counted once the login screen is up, because starting the app already sends requests.
        // Only a request caused by the click can then change the number.
        int requestsBefore = app.Driver.Log.Count(l => l.StartsWith("ServiceAsync url"));
        if (id.Length > 0) app.TypeInto("Login/card/input_id", id);
        if (pw.Length > 0) app.TypeInto("Login/card/input_pwd", pw);
        app.Driver.Click("Login/card/btn_login");
        app.UntilPopup(PopupType.CONFIRM);
        Assert.Equal(message, LoginApp.ShownPopup!.txt_msg!.Value);
        // Leaves time for a late request to reach the log before the count is compared.
        app.Driver.Wait(1);
        Assert.Equal(requestsBefore, app.Driver.Log.Count(l => l.StartsWith("ServiceAsync url")));
        Assert.False(PemiLumoSaveData.HasKey(PemiLumoSaveData.AUTO_ID));
        Assert.False(PemiLumoSaveData.HasKey(PemiLumoSaveData.AUTO_LOGIN));
    }

    /// <summary>
    /// With true, an existing ID gets a wrong password; with false, an ID that was not created gets
    /// the usual password. Both must end in the same message, so the screen does not tell which of
    /// the two was wrong.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_password_or_an_unknown_id_shows_the_login_error_and_stays(bool knownId)
    {
        using var app = new LoginApp();
        string id = app.NewParent();
        app.ToLoginScreen().SignIn(knownId ? id : "nobody" + id, knownId ? "wrong-password" : LoginApp.Password);
        app.UntilPopup(PopupType.CONFIRM);
        Assert.Equal(PemiLumoText.LOGIN_ERROR_PWD, LoginApp.ShownPopup!.txt_msg!.Value);
        Assert.Contains("Login Result Code : WrongIdPw", app.Driver.Log);
        // The popup is closed before the scenes are checked, so the test also shows that its
        // button leaves the user on the login screen with no user set.
        app.ClickPopupButton(1);
        app.Driver.Wait(1);
        Assert.True(LoginApp.Loaded("Login"));
        Assert.False(LoginApp.Loaded("ARMain"));
        Assert.Null(UserInfoManager.Instance!.GetCurrntUser());
    }

    [Fact]
    public void A_sign_in_keeps_password_and_token_out_of_the_log_the_screen_and_the_plain_preferences()
    {
        using var app = new LoginApp();
        string id = app.NewParent();
        app.ToLoginScreen();
        app.TypeInto("Login/card/input_id", id).TypeInto("Login/card/input_pwd", LoginApp.Password);
        // The Text child holds what is drawn: one star for each character typed, so its length
        // matches the password.
        Assert.Equal(new string('*', LoginApp.Password.Length), app.Driver.Find<Text>("Login/card/input_pwd/Text").Value);
        app.Driver.Click("Login/card/btn_login");
        app.UntilScene("ARMain");

        string token = UserInfoManager.Instance!.GetCurrntUser()!.token.accessToken;
        string refresh = UserInfoManager.Instance.GetCurrntUser()!.token.refreshToken;
        Assert.NotEmpty(token);
        // Shows that the token really was saved. Without this, its absence from the preferences
        // file below could just mean that nothing was stored.
        Assert.Equal(token, PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
        // Writes the store out first, so the file read next holds the values of this sign-in.
        PreferenceStore.Default.Save();
        string plain = File.ReadAllText(Path.Combine(app.Driver.DataFolder, "preferences.json"));
        // Joins the log in memory with engine.log on disk, so a secret written to either one fails
        // the test.
        string log = string.Join("\n", app.Driver.Log) + File.ReadAllText(Path.Combine(app.Driver.DataFolder, "engine.log"));
        foreach (var secret in new[] { LoginApp.Password, token, refresh })
        {
            Assert.DoesNotContain(secret, plain);
            Assert.DoesNotContain(secret, log);
        }
        // The ID is expected in readable form, which also proves that the file checked above holds
        // data of this sign-in and was not empty.
        Assert.Contains(id, plain);
    }

    [Fact]
    public void An_account_in_use_on_another_device_shows_the_duplicate_login_popup_whose_button_opens_ARMain()
    {
        using var app = new LoginApp();
        string id = app.NewParent();
        using (var other = new HttpClient())
        {
            var body = new StringContent($$"""{"id":"{{id}}","pw":"{{LoginApp.Password}}"}""", System.Text.Encoding.UTF8, "application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, app.Server.BaseUrl + "/api/auth/login") { Content = body };
            // This serial stands for another device. The login has to succeed before the app signs
            // in, or there would be no earlier session to report.
            request.Headers.Add("deviceSN", "0A0B0C0D0E0F");
            request.Headers.Add("collectionSno", "PELU");
            Assert.True(other.Send(request).IsSuccessStatusCode);
        }
        app.ToLoginScreen().SignIn(id);
        app.UntilPopup(PopupType.DUPLICATION_LOGIN);
        Assert.Equal(string.Format(PemiLumoText.LOGIN_DUPLICATION_BEFORE, id), LoginApp.ShownPopup!.txt_msg!.Value);
        // The user is already set while the popup is open: the sign-in has succeeded, and only the
        // move to ARMain waits for the button.
        Assert.NotNull(UserInfoManager.Instance!.GetCurrntUser());
        Assert.False(LoginApp.Loaded("ARMain"));
        app.ClickPopupButton(1);
        app.UntilScene("ARMain");
        Assert.Equal(MainEnumType.EARMainViewType.AR, UserInfoManager.Instance.ARMainViewType);
    }

    /// <summary>
    /// The two flags are integrated and contract. A CHILD account is turned away even with both
    /// set, while a PARENT account is turned away here for lacking the contract.
    /// </summary>
    [Theory]
    [InlineData("CHILD", true, true, PemiLumoText.LOGIN_CHILDREN_ACCOUNT)]
    [InlineData("PARENT", true, false, PemiLumoText.LOGIN_NOT_AUTH)]
    public void Accounts_that_may_not_use_the_app_get_their_popup(string type, bool integrated, bool contract, string message)
    {
        using var app = new LoginApp();
        // A "k" and nine hex digits of a new Guid make a ten-character ID that does not clash with
        // earlier accounts.
        string id = "k" + Guid.NewGuid().ToString("N")[..9];
        app.CreateAccount(new NewAccountRequest(id, LoginApp.Password, "아이", id + "@example.com", type, integrated, contract));
        app.ToLoginScreen().SignIn(id);
        // These refusals use the same popup type as a duplicate login, so only the message tells
        // the cases apart.
        app.UntilPopup(PopupType.DUPLICATION_LOGIN);
        Assert.Equal(message, LoginApp.ShownPopup!.txt_msg!.Value);
        app.Driver.Wait(1);
        Assert.False(LoginApp.Loaded("ARMain"));
    }

    [Fact]
    public void An_expired_token_is_renewed_once_and_the_request_repeated_with_the_new_one()
    {
        // Tokens last two minutes and the clock is later moved on by five, so the token has
        // expired without any real waiting.
        using var app = new LoginApp(s => s.AccessTokenLifetime = TimeSpan.FromMinutes(2));
        string id = app.NewParent();
        // Waiting for the home screen to settle keeps its own requests out of the log lines
        // counted below.
        app.ToLoginScreen().SignIn(id).UntilScene("ARMain").UntilHomeSettled();
        string oldToken = UserInfoManager.Instance!.AccessToken;

        app.Clock.Advance(TimeSpan.FromMinutes(5));
        int from = app.Driver.Log.Count;
        var requests = AsyncRequestManager.Instance!;
        // Cleared before the call, so a value left by an earlier list request cannot end the wait
        // at once.
        requests.isFinishSearchReadBook = false;
        _ = requests.SearchBookReadingListExecute();
        app.Until(() => requests.IsFinishSearchReadBook, "read-book list after the refresh");

        var lines = app.Driver.Log.Skip(from).ToList();
        // The list address appears twice, once refused for the old token and once repeated with
        // the new one, with a single refresh between them.
        Assert.Equal(2, lines.Count(l => l.EndsWith("/api/user/record/reading/list")));
        Assert.Equal(1, lines.Count(l => l.EndsWith("/api/auth/refresh")));
        Assert.NotEqual(oldToken, UserInfoManager.Instance.AccessToken);
        Assert.Null(LoginApp.ShownPopupType);

        // The rotated refresh token was kept: a second expiry renews again.
        app.Clock.Advance(TimeSpan.FromMinutes(5));
        requests.isFinishSearchReadBook = false;
        _ = requests.SearchBookReadingListExecute();
        app.Until(() => requests.IsFinishSearchReadBook, "read-book list after the second refresh");
    }

    [Fact]
    public void A_refresh_refused_because_another_device_signed_in_offers_the_logout_which_clears_the_saved_login()
    {
        using var app = new LoginApp();
        string id = app.NewParent();
        app.ToLoginScreen().SignIn(id).UntilScene("ARMain").UntilHomeSettled();
        using (var other = new HttpClient())
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, app.Server.BaseUrl + "/api/auth/login")
            {
                Content = new StringContent($$"""{"id":"{{id}}","pw":"{{LoginApp.Password}}"}""", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("deviceSN", "0A0B0C0D0E0F");
            Assert.True(other.Send(request).IsSuccessStatusCode);
        }
        // The other device signed in after this app did, so the refusal shows up at the next
        // refresh, with the AFTER text and not the BEFORE text of a login.
        _ = AsyncRequestManager.Instance!.RefreshSession();
        app.UntilPopup(PopupType.DUPLICATION_LOGIN);
        Assert.Equal(string.Format(PemiLumoText.LOGIN_DUPLICATION_AFTER, id), LoginApp.ShownPopup!.txt_msg!.Value);
        app.ClickPopupButton(1);
        app.UntilScene("Login");
        // The logout must remove the keys themselves, the saved ID included; an emptied value
        // would still fail HasKey.
        foreach (var key in new[] { PemiLumoSaveData.AUTO_TOKEN, PemiLumoSaveData.AUTO_ID, PemiLumoSaveData.AUTO_PW })
            Assert.False(PemiLumoSaveData.HasKey(key));
    }
}

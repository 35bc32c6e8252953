/*
 * Opens the membership pages from the login screen's buttons, works in them as a user would, and
 * checks what reaches the app. Steps in the page go through LoginApp.InBrowser, which keeps the
 * app drawing frames until the browser task ends. LoadsSoFar counts finished loads in the log
 * since the app started and is not reset when a page closes, so a test waits for 1 on its first
 * page and 2 on the next. Pages close by a message or a key, which the tests find again in the
 * log.
 */
using Container.NetworkSystem;
using Container.UtilSystem;
using Container.WebViewSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Login;

/// <summary>The membership pages in the real browser, against the embedded server.</summary>
[Collection(EngineCollection.Name)]
public sealed class MembershipPageTests
{
    [Fact]
    public void A_parent_who_signs_up_in_the_web_view_can_then_sign_in()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        app.Driver.Click("Login/btn_joinParents");
        app.Until(() => app.LoadsSoFar >= 1, "sign-up page loaded", 30);
        Assert.True(WebviewManager.Instance!.IsOpen);
        Assert.True(app.Driver.Find("WebViewCanvas").ActiveSelf);
        // The query is cut off the expected address, so only the part before the question mark has
        // to match.
        Assert.StartsWith(PemiLumoURI.URI_JOIN_PARENTS.Split('?')[0], app.InBrowser(b => b.GetUrlAsync()));

        string id = "new" + Guid.NewGuid().ToString("N")[..8];
        app.InBrowser(b => b.ClickElementAsync("input[name=agreeTerms]"));
        app.InBrowser(b => b.ClickElementAsync("input[name=agreePrivacy]"));
        app.FillInBrowser("input[name=userid]", id);
        app.FillInBrowser("input[name=pw]", "Sunny2026!");
        app.FillInBrowser("input[name=pw2]", "Sunny2026!");
        app.FillInBrowser("input[name=name]", "박보호");
        app.FillInBrowser("input[name=email]", id + "@example.com");
        app.InBrowser(b => b.ClickElementAsync("button[type=submit]"));
        // Submitting the form loads a second page, hence 2; reading the text earlier could still
        // see the form.
        app.Until(() => app.LoadsSoFar >= 2, "sign-up answer", 30);
        // EvaluateAsync gives the script's result as JSON, so a string arrives quoted and escaped
        // and has to be deserialized before its text is compared.
        string page = System.Text.Json.JsonSerializer.Deserialize<string>(app.InBrowser(b => b.EvaluateAsync("document.body.innerText")))!;
        Assert.True(page.Contains("가입을 축하해요"), page);

        // This click closes the page and may lose its own answer; InBrowser accepts that once the
        // browser is no longer open.
        app.InBrowser(b => b.ClickElementAsync(".btn_login"));
        app.Until(() => !WebviewManager.Instance.IsOpen, "web view closed", 15);
        Assert.Contains("OnReceivedMessage: close", app.Driver.Log);
        Assert.False(app.Driver.Find("WebViewCanvas").ActiveSelf);

        // Signs in with the password typed into the form, not LoginApp.Password, so it passes only
        // if the sign-up stored that account.
        app.SignIn(id, "Sunny2026!").UntilScene("ARMain");
    }

    [Fact]
    public void The_sign_up_form_checks_its_fields_with_Korean_messages_of_the_site()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        app.Driver.Click("Login/btn_joinParents");
        app.Until(() => app.LoadsSoFar >= 1, "sign-up page loaded", 30);
        // Runs the field's validation in the page and returns the message the user would see. The
        // selector is placed between single quotes in the script, so it must not contain one; the
        // doubled braces are literal braces in the interpolated string.
        string Message(string selector) => System.Text.Json.JsonSerializer.Deserialize<string>(app.InBrowser(b => b.EvaluateAsync(
            $"(() => {{ const f = document.querySelector('{selector}'); f.reportValidity(); return f.validationMessage; }})()")))!;
        Assert.Equal(PemiLumo.Server.Membership.FormMessages.Missing, Message("input[name=userid]"));
        app.FillInBrowser("input[name=email]", "not-an-address");
        Assert.Equal(PemiLumo.Server.Membership.FormMessages.WrongEmail, Message("input[name=email]"));
        // Once the field is put right the message goes.
        app.FillInBrowser("input[name=email]", "@example.com");
        Assert.Equal("", Message("input[name=email]"));
    }

    [Fact]
    public void The_injected_close_button_closes_the_page_and_back_on_the_first_page_closes_too()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        app.Driver.Click("Login/btn_searchId");
        app.Until(() => app.LoadsSoFar >= 1, "ID search page loaded", 30);
        app.InBrowser(b => b.ClickElementAsync(".btn_close"));
        app.Until(() => !WebviewManager.Instance!.IsOpen, "closed by its close button");

        app.Driver.Click("Login/btn_resetPwd");
        app.Until(() => app.LoadsSoFar >= 2, "password page loaded", 30);
        // Posts the message from script, with no earlier page to go back to, so "back" has to
        // close the view.
        app.InBrowser(b => b.EvaluateAsync("window.pemilumoApp.postMessage('back')"));
        app.Until(() => !WebviewManager.Instance!.IsOpen, "closed by back on the first page");
        Assert.Contains("OnReceivedMessage: back", app.Driver.Log);
    }

    [Fact]
    public void The_back_key_closes_an_open_page_before_it_asks_to_exit()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        app.Driver.Click("Login/btn_joinParents");
        app.Until(() => app.LoadsSoFar >= 1, "sign-up page loaded", 30);
        // The key goes to the page itself here, while PressBack further down goes through the app;
        // both routes must close the view.
        app.InBrowser(b => b.PressKeyAsync("Escape"));
        app.Until(() => !WebviewManager.Instance!.IsOpen, "closed by Escape in the page");
        Assert.Contains("OnReceivedKeyCode: 4", app.Driver.Log);

        app.Driver.Click("Login/btn_joinParents");
        app.Until(() => app.LoadsSoFar >= 2, "sign-up page loaded again", 30);
        app.Driver.PressBack();
        app.Until(() => !WebviewManager.Instance!.IsOpen, "closed by the app's back key");
        // The press was used up by closing the page; had it also reached the login screen, the
        // exit question would be up.
        Assert.Null(LoginApp.ShownPopupType);
    }

    [Fact]
    public void Offline_a_membership_link_shows_the_network_popup_and_opens_nothing()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        // Replaced only after the login screen is up, so the start itself runs with the normal
        // reachability.
        AppSettingManager.Instance!.Reachability = new NetworkReachability(() => null, () => false, () => false);
        app.Driver.Click("Login/btn_joinParents");
        app.UntilPopup(Container.PopupSystem.PopupType.CONNECT_NETWORK);
        Assert.False(WebviewManager.Instance!.IsOpen);
    }
}

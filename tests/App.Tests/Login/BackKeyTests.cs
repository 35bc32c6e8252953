/*
 * Presses the back key in the running app and checks who gets it: the intro, the login screen, a
 * screen that joined the key, or an open popup. Each test starts its own LoginApp, brings it to a
 * state, presses through the driver and reads the result from the popup, scene and log. Where
 * nothing should happen, the test steps frames for a fixed time before checking, as there is no
 * event to wait for.
 */
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Login;

/// <summary>
/// One xUnit collection keeps these tests from running beside others in it; PopupManager.Instance,
/// PlatformManager and SceneManager are static, so two apps at once would share them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BackKeyTests
{
    [Fact]
    public void On_the_intro_the_back_key_does_nothing()
    {
        using var app = new LoginApp();
        app.UntilLog("showIntro");
        app.Driver.PressBack();
        app.Driver.Wait(1);
        // Proves the press reached the app; without it the missing popup below could just mean
        // that the key was never delivered.
        Assert.Contains("onClickAndroidBackKey", app.Driver.Log);
        Assert.Null(LoginApp.ShownPopupType);
        Assert.True(LoginApp.Loaded("Intro"));
        app.ToLoginScreen();
    }

    [Fact]
    public void On_the_login_screen_the_back_key_asks_to_exit_and_refusing_stays()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        app.Driver.PressBack();
        app.UntilPopup(PopupType.YESNO);
        Assert.Equal(PemiLumoText.APP_EXIT, LoginApp.ShownPopup!.txt_msg!.Value);
        // Button 1 is the refusing answer of this question, so the app must stay on the login
        // screen.
        app.ClickPopupButton(1);
        app.Until(() => LoginApp.ShownPopupType == null, "exit question closed");
        Assert.True(LoginApp.Loaded("Login"));
    }

    [Fact]
    public void While_content_downloads_the_back_key_is_ignored()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        // The hook is static and would outlive this app, so the finally block clears it even when
        // an assertion fails.
        PlatformManager.IsDownloading = () => true;
        try
        {
            app.Driver.PressBack();
            app.Driver.Wait(1);
            Assert.Null(LoginApp.ShownPopupType);
        }
        finally
        {
            PlatformManager.IsDownloading = null;
        }
    }

    [Fact]
    public void A_screen_that_joined_the_back_key_gets_one_call_per_press_and_none_after_leaving()
    {
        using var app = new LoginApp();
        string id = app.NewParent();
        app.ToLoginScreen().SignIn(id).UntilScene("ARMain");
        int calls = 0;
        // JoinBackKey hands back the action that ends the registration; calling it is what keeps
        // the count at 1 after the second press.
        var leave = PlatformManager.JoinBackKey(PemiLumoText.SCENE_ARMAIN, () => calls++);
        app.Driver.PressBack();
        app.Driver.Wait(0.5);
        Assert.Equal(1, calls);
        leave();
        app.Driver.PressBack();
        app.Driver.Wait(0.5);
        Assert.Equal(1, calls);
        Assert.Equal(PemiLumoText.SCENE_ARMAIN, PemiLumoSceneManager.Instance!.mSceneName);
    }

    [Fact]
    public void While_a_popup_is_shown_the_back_key_answers_it_as_its_refusing_button_would()
    {
        using var app = new LoginApp();
        app.ToLoginScreen();
        var popups = PopupManager.Instance!;
        var ran = new List<string>();
        // Expected names the callbacks a back press must run, in order. The story popup gets two
        // and must run "stop" alone; the delete popup's callback is the confirming one, so its
        // list is empty.
        var cases = new (string Name, Action Show, string[] Expected)[]
        {
            ("exit question", () => popups.ShowAppExitPopup(() => ran.Add("stay")), ["stay"]),
            ("logout question", () => popups.ShowLogOutPopup(() => ran.Add("keep")), ["keep"]),
            ("end of story", () => popups.ShowRetryPopup(() => ran.Add("retry"), () => ran.Add("stop"), null), ["stop"]),
            ("delete a recording", () => popups.ShowRecordDeletePopup(() => ran.Add("delete")), []),
            ("connect error", () => popups.ShowConnectErrorPopup("-1", () => ran.Add("retry init")), ["retry init"]),
            ("login error", () => popups.ShowLoginErrorPopup(PemiLumoText.LOGIN_NO_ID), []),
        };
        foreach (var (name, show, expected) in cases)
        {
            ran.Clear();
            show();
            // Pressing before the popup is up would reach the login screen instead and raise the
            // exit question.
            app.Until(() => LoginApp.ShownPopupType != null, name + " shown");
            app.Driver.PressBack();
            app.Until(() => LoginApp.ShownPopupType == null, name + " answered");
            Assert.True(expected.SequenceEqual(ran), $"{name}: ran [{string.Join(", ", ran)}]");
            Assert.True(LoginApp.Loaded("Login"), name + ": the login screen stays");
        }
        // With no popup left the key is the back key again: the exit question.
        app.Driver.PressBack();
        app.UntilPopup(PopupType.YESNO);
        Assert.Equal(PemiLumoText.APP_EXIT, LoginApp.ShownPopup!.txt_msg!.Value);
    }
}

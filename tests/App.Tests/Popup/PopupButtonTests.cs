/*
 * Presses the buttons of each popup and checks what follows: the caller's actions, calls through
 * the manager's Links, and the popup closing. Most of the tests are table-driven, where a row
 * names a situation, a button path and the expected calls, and a dictionary turns the situation
 * into the matching Show method. Callbacks write to a local list, so one comparison covers which
 * calls ran, how often and in what order. PopupStage supplies the manager, the clicks and the log,
 * and is disposed at the end of each test.
 */
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>What each button does: the caller's actions, the links to other subsystems, and hiding the view.</summary>
[Collection(EngineCollection.Name)]
public class PopupButtonTests
{
    /// <summary>Yes/no and retry situations: button 1 runs the first action, button 2 the second.</summary>
    public static TheoryData<string, string, string> TwoActionRows => new()
    {
        { "back", "popup_yesno/panel/btn_1", "first" },
        { "back", "popup_yesno/panel/btn_2", "second" },
        { "recordComplete", "popup_yesno/panel/btn_1", "first" },
        { "recordComplete", "popup_yesno/panel/btn_2", "second" },
        { "recordRetry", "popup_yesno/panel/btn_2", "second" },
        { "recordNew", "popup_yesno/panel/btn_1", "first" },
        { "recordListen", "popup_yesno/panel/btn_2", "second" },
        { "retryPemi", "popup_retryPemi/panel/btn_retry", "first" },
        { "retryPemi", "popup_retryPemi/panel/btn_stop", "second" },
        { "retryLumo", "popup_retryLumo/panel/btn_retry", "first" },
        { "retryLumo", "popup_retryLumo/panel/btn_stop", "second" },
    };

    /// <summary>
    /// Keys must match the first column of TwoActionRows, or the lookup throws. The theme codes
    /// PEMI_01 and LUMO_02 are what send the two retry entries to different views.
    /// </summary>
    static readonly Dictionary<string, Action<PopupManager, Action, Action>> TwoActions = new()
    {
        ["back"] = (m, a, b) => m.ShowBackPopup(a, b),
        ["recordComplete"] = (m, a, b) => m.ShowRecordCompletePopup(a, b),
        ["recordRetry"] = (m, a, b) => m.ShowRecordRetryPopup(a, b),
        ["recordNew"] = (m, a, b) => m.ShowRecordNewPopup(a, b),
        ["recordListen"] = (m, a, b) => m.ShowRecordListenPopup(a, b),
        ["retryPemi"] = (m, a, b) => m.ShowRetryPopup(a, b, "PEMI_01"),
        ["retryLumo"] = (m, a, b) => m.ShowRetryPopup(a, b, "LUMO_02"),
    };

    /// <summary>
    /// The callbacks note whether the view was still active when they ran. An action called after
    /// hiding would record "first (hidden)", and one called twice would give two entries, so both
    /// fail against the single expected word.
    /// </summary>
    [Theory]
    [MemberData(nameof(TwoActionRows))]
    public void A_button_runs_its_action_once_while_visible_then_hides(string situation, string button, string expected)
    {
        using var stage = new PopupStage();
        var ran = new List<string>();
        // The first part of the path is the view itself: "popup_yesno/panel/btn_1" gives
        // "popup_yesno". It is looked up before the popup opens, so Find must also reach hidden
        // views.
        var view = stage.Find(button.Split('/')[0]);
        TwoActions[situation](stage.Manager,
            () => ran.Add("first" + (view.ActiveSelf ? "" : " (hidden)")),
            () => ran.Add("second" + (view.ActiveSelf ? "" : " (hidden)")));

        stage.Click(button);

        Assert.Equal([expected], ran);
        Assert.False(view.ActiveSelf);
        Assert.False(stage.Manager.IsShow());
    }

    /// <summary>
    /// Only the delete action is passed in, and it belongs to button 2. Button 1 closes the popup
    /// with the count still at 0.
    /// </summary>
    [Fact]
    public void Record_delete_refuses_on_button_1_and_deletes_on_button_2()
    {
        using var stage = new PopupStage();
        var deleted = 0;
        stage.Manager.ShowRecordDeletePopup(() => deleted++);
        stage.Click("popup_recordDelWarning/panel/btn_1");
        Assert.Equal(0, deleted);
        Assert.False(stage.Manager.IsShow());

        // The first press closed the popup, so it has to be shown again before the other button
        // can be tried.
        stage.Manager.ShowRecordDeletePopup(() => deleted++);
        stage.Click("popup_recordDelWarning/panel/btn_2");
        Assert.Equal(1, deleted);
    }

    /// <summary>
    /// Being replaced is not an answer from the user, so neither "resume" nor "leave" may run.
    /// Afterwards currentPopup must be the new view, and its button must run only the new action.
    /// </summary>
    [Fact]
    public void A_new_popup_replaces_the_visible_one_without_running_its_actions()
    {
        using var stage = new PopupStage();
        var ran = new List<string>();
        stage.Manager.ShowBackPopup(() => ran.Add("resume"), () => ran.Add("leave"));
        stage.Manager.ShowConnectErrorPopup("500", () => ran.Add("confirmed"));
        stage.Step();

        Assert.False(stage.IsVisible("popup_yesno"));
        Assert.True(stage.IsVisible("popup_titleConfirm"));
        Assert.Same(stage.Manager.popup_titleConfirm, stage.Manager.currentPopup);
        Assert.Empty(ran);

        stage.Click("popup_titleConfirm/panel/btn_1");
        Assert.Equal(["confirmed"], ran);
    }

    /// <summary>
    /// The action runs before its own popup hides, so by then another popup may have become the
    /// current one. Hiding must affect only popup_yesno; closing whatever is current would take the
    /// login message away as well.
    /// </summary>
    [Fact]
    public void An_action_that_opens_another_popup_leaves_that_one_up()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowBackPopup(() => stage.Manager.ShowLoginErrorPopup(PemiLumoText.LOGIN_NO_ID), null);
        stage.Click("popup_yesno/panel/btn_1");

        Assert.False(stage.IsVisible("popup_yesno"));
        Assert.True(stage.IsVisible("popup_confirm"));
        Assert.Equal(PemiLumoText.LOGIN_NO_ID, stage.TextOf("popup_confirm/panel/txt_msg"));
        // Time stays stopped because a popup is still up; a close that reset the scale to 1 would
        // let the app run on behind it.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The exception must not keep the popup open or time stopped, and it must still reach the log.
    /// A popup left at time scale 0 would freeze the screen behind it.
    /// </summary>
    [Fact]
    public void A_failing_action_still_closes_its_popup()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowBackPopup(() => throw new InvalidOperationException("boom"), null);
        stage.Click("popup_yesno/panel/btn_1");
        Assert.False(stage.Manager.IsShow());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(stage.Log, l => l.Contains("boom"));
    }

    [Fact]
    public void Close_hides_without_running_any_action()
    {
        using var stage = new PopupStage();
        var ran = 0;
        stage.Manager.ShowRecordCompletePopup(() => ran++, () => ran++);
        stage.Manager.Close();
        Assert.False(stage.Manager.IsShow());
        Assert.Equal(0, ran);
        // Compares whole log entries, so a longer line that merely contains the word does not
        // count.
        Assert.Contains("ClosePopup", stage.Log);
    }

    /// <summary>Buttons that reach other subsystems, in the order they are reached.</summary>
    public static TheoryData<string, string, string[]> LinkRows => new()
    {
        { "network", "popup_connectNetwork/panel/btn_1", ["quit"] },
        { "network", "popup_connectNetwork/panel/btn_2", ["wifi", "finish"] },
        { "update", "popup_update/panel/btn_1", ["quit"] },
        { "update", "popup_update/panel/btn_2", ["finish", "store:com.pemilumo.app"] },
        { "storage", "popup_storage_leak/panel/btn_1", ["quit"] },
        { "appExit", "popup_yesno/panel/btn_1", ["finish"] },
        { "appExit", "popup_yesno/panel/btn_2", ["quit"] },
        { "logout", "popup_yesno/panel/btn_1", ["finish"] },
        { "logout", "popup_yesno/panel/btn_2", ["logout"] },
        { "duplicated", "popup_duplicationLogin/panel/btn_1", ["finish"] },
    };

    /// <summary>
    /// Each entry passes on only what its Show method accepts; the storage popup takes no callback,
    /// so its entry ignores the argument. The store identifier in "update" comes back in the
    /// expected "store:" call.
    /// </summary>
    static readonly Dictionary<string, Action<PopupManager, Action>> LinkSituations = new()
    {
        ["network"] = (m, f) => m.ShowNetworkErrorPopup(f),
        ["update"] = (m, f) => m.ShowUpdatePopup("com.pemilumo.app", f),
        ["storage"] = (m, _) => m.ShowStorageLeakPopup(),
        ["appExit"] = (m, f) => m.ShowAppExitPopup(f),
        ["logout"] = (m, f) => m.ShowLogOutPopup(f),
        ["duplicated"] = (m, f) => m.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_AFTER, f),
    };

    /// <summary>
    /// The comparison includes the order: the network popup opens the settings before it calls
    /// finish, while the update popup calls finish before it opens the store. The quit rows also
    /// show that finish is not called when the app is to end.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkRows))]
    public void Buttons_reach_the_right_subsystem(string situation, string button, string[] expected)
    {
        using var stage = new PopupStage();
        var calls = new List<string>();
        // The links are replaced before the popup is shown and record a word each, so quitting or
        // signing out has no effect on the test run.
        var links = stage.Manager.Links;
        links.QuitApp = () => calls.Add("quit");
        links.LaunchWifiSetting = () => calls.Add("wifi");
        links.LaunchAppStore = url => calls.Add("store:" + url);
        links.LogoutExecute = () => calls.Add("logout");

        LinkSituations[situation](stage.Manager, () => calls.Add("finish"));
        stage.Click(button);

        Assert.Equal(expected, calls);
    }

    /// <summary>
    /// Here QuitApp keeps the link the stage set up, so the press has to reach the runtime's quit
    /// request.
    /// </summary>
    [Fact]
    public void Quitting_from_a_popup_ends_the_app()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowStorageLeakPopup();
        stage.Click("popup_storage_leak/panel/btn_1");
        Assert.True(stage.Runtime.QuitRequested);
    }

    /// <summary>
    /// The finish argument is left out, and the button must cope with that and still open the
    /// settings once.
    /// </summary>
    [Fact]
    public void A_network_popup_without_finish_still_opens_the_settings()
    {
        using var stage = new PopupStage();
        var wifi = 0;
        stage.Manager.Links.LaunchWifiSetting = () => wifi++;
        stage.Manager.ShowNetworkErrorPopup();
        stage.Click("popup_connectNetwork/panel/btn_2");
        Assert.Equal(1, wifi);
        Assert.Contains("ShowNetworkErrorPopup", stage.Log);
    }

    /// <summary>
    /// Without a name or an id, nothing is called. With both, the page opens first and the member
    /// is dropped after it. Offline, the network popup takes the place of both calls and the member
    /// stays signed in.
    /// </summary>
    [Theory]
    [InlineData("", "p01", true, new string[0])]
    [InlineData("김하늘", "", true, new string[0])]
    [InlineData("김하늘", "p01&x=1", true, new[] { "open:https://members.test/integrate?name=%EA%B9%80%ED%95%98%EB%8A%98&id=p01%26x%3D1", "drop" })]
    [InlineData("김하늘", "p01", false, new[] { "network" })]
    public void The_integration_button_opens_the_membership_page_for_the_member(string name, string id, bool online, string[] expected)
    {
        using var stage = new PopupStage();
        var calls = new List<string>();
        var links = stage.Manager.Links;
        links.SignedInMember = () => (name, id);
        // Both values are percent-encoded before they fill the format: "p01&x=1" becomes
        // "p01%26x%3D1", so it stays one id and does not add a second query parameter.
        links.IntegratedUserUrlFormat = () => "https://members.test/integrate?name={0}&id={1}";
        links.IsConnectedWiFi = () => online;
        links.LoadMembershipUrl = url => calls.Add("open:" + url);
        links.DropSignedInUser = () => calls.Add("drop");

        stage.Manager.ShowNotIntegratedLoginPopup();
        stage.Click("popup_duplicationLogin/panel/btn_1");
        // The network popup is a view and not a link, so its appearance is added to the list by
        // hand to fit the same comparison.
        if (stage.IsVisible("popup_connectNetwork")) calls.Add("network");

        Assert.Equal(expected, calls);
        Assert.Contains("userName : " + name, stage.Log);
    }
}

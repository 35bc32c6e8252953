/*
 * Tests the home screen's own controls, mostly from a camera view that sees no book. The shared
 * helper signs in, answers the camera warning and waits until recognition is active. Tests then
 * press keys, click the menu or change the focus, and check two signs of a working camera: its
 * object is active and the search flag is set. Recognitions are made by calling the found handler
 * inside a frame. Only the holiday test shows a real cover, since it needs the book menu.
 */
using Container.InfoSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Server.Hosting;
using UI;
using static Container.UtilSystem.MainEnumType;

namespace PemiLumo.App.Tests.Home;

/// <summary>The home screen's controls: the menu, the questions it asks, the back key, the focus, day and night, holidays.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeScreenTests
{
    /// <summary>Signed in, past the warning, the camera looking at nothing.</summary>
    static HomeApp CameraView(Action<ServerSettings>? configure = null)
    {
        // Book 0 gives a camera that shows nothing, so no recognition can disturb the test.
        var home = new HomeApp(book: 0, configure: configure);
        home.SignedIn().PastWarning().UntilCameraView();
        return home;
    }

    /// <summary>
    /// Button 1 declines and button 2 accepts. Both ways of asking are tried for declining, and
    /// accepting is tried from the back key.
    /// </summary>
    [Theory]
    [InlineData("back key", 1, false)]      // declined: the camera looks again
    [InlineData("menu", 1, false)]
    [InlineData("back key", 2, true)]       // accepted: signed out
    public void The_logout_question_from_the_back_key_or_the_menu_keeps_the_camera_when_declined(string how, int button, bool signsOut)
    {
        using var home = CameraView();
        if (how == "back key") home.Driver.PressBack();
        else home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/btn_logout");
        // From here on both ways must lead to the same question with the same text, and to a
        // resting camera.
        home.App.UntilPopup(PopupType.YESNO);
        Assert.Equal(PemiLumoText.LOGOUT_MSG, LoginApp.ShownPopup!.txt_msg!.Value);
        Assert.False(HomeApp.Screen.gbj_tavrinARManager!.ActiveSelf, "the camera rests while the question is up");
        Assert.False(HomeApp.Screen.b_isActiveARFound);

        home.App.ClickPopupButton(button);
        if (signsOut)
        {
            home.App.UntilScene("Login");
            return;
        }
        // The short limit means that the camera must return by itself soon after the answer,
        // without another key or click.
        home.UntilCameraView(5);
    }

    [Fact]
    public void Declining_the_exit_question_and_opening_help_both_leave_the_camera_looking()
    {
        using var home = CameraView();
        home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/btn_exit");
        home.App.UntilPopup(PopupType.YESNO);
        Assert.Equal(PemiLumoText.APP_EXIT, LoginApp.ShownPopup!.txt_msg!.Value);
        home.App.ClickPopupButton(1);
        home.UntilCameraView(5);
        // Seeing the camera again is not enough: a declined question must not have left a request
        // to quit behind.
        Assert.False(home.Driver.Runtime.QuitRequested);

        // Help differs from the questions: it is shown over the camera view while recognition goes
        // on.
        home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/btn_help");
        Assert.True(PopupManager.Instance!.b_isShowHelpPopup);
        Assert.True(HomeApp.Screen.b_isActiveARFound, "recognition runs again while the help is shown");
        Assert.True(HomeApp.Screen.gbj_tavrinARManager!.ActiveSelf);
        Assert.False(HomeApp.Screen.gbj_menu_d!.ActiveSelf, "a menu choice closes the menu");
    }

    [Fact]
    public void The_menu_button_opens_and_closes_the_drop_down_menu()
    {
        using var home = CameraView();
        var menu = HomeApp.Screen.gbj_menu_d!;
        Assert.False(menu.ActiveSelf);
        home.Click("ARMain/top/btn_menu");
        Assert.True(menu.ActiveSelf);
        home.Click("ARMain/top/btn_menu");
        Assert.False(menu.ActiveSelf);
    }

    [Theory]
    [InlineData(DayNightPin.Day, true)]
    [InlineData(DayNightPin.Night, false)]
    public void The_look_follows_the_server_and_the_switch_changes_it_both_views_at_once(DayNightPin pin, bool day)
    {
        // The server setting fixes day or night, so the result does not depend on the time at
        // which the test runs.
        using var home = CameraView(s => s.DayNight = pin);
        var screen = HomeApp.Screen;
        Assert.Equal(day, screen.b_isDay);
        // The order is camera day, camera night, menu day, menu night. With day pinned this is
        // true, false, true, false, and after the switch each value is reversed. The menu's pair
        // must change too, although the menu is not on screen.
        Assert.Equal((day, !day, day, !day), (screen.gbj_ARday!.ActiveSelf, screen.gbj_ARnight!.ActiveSelf, screen.gbj_Mainday!.ActiveSelf, screen.gbj_Mainnight!.ActiveSelf));

        home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/tg_dayNNight");
        Assert.Equal(!day, screen.b_isDay);
        Assert.Equal(day ? EDayNNightType.Night : EDayNNightType.Day, screen.eDayNNightType);
        Assert.Equal((!day, day, !day, day), (screen.gbj_ARday.ActiveSelf, screen.gbj_ARnight.ActiveSelf, screen.gbj_Mainday.ActiveSelf, screen.gbj_Mainnight.ActiveSelf));
    }

    [Fact]
    public void Regaining_the_focus_restarts_a_resting_camera_but_not_behind_a_question()
    {
        using var home = CameraView();
        var screen = HomeApp.Screen;
        home.Driver.PressBack();
        home.App.UntilPopup(PopupType.YESNO);
        // The popup is still open here, so this return of the focus must not wake the camera.
        home.Driver.SetFocus(false).SetFocus(true);
        Assert.False(screen.gbj_tavrinARManager!.ActiveSelf, "a question is still up");

        // Closing the popup directly answers no question, so the camera stays off. That gives the
        // resting camera without a popup which the next steps need.
        PopupManager.Instance!.Close();
        home.Driver.SetFocus(false).Step(2);
        Assert.False(screen.gbj_tavrinARManager.ActiveSelf, "losing the focus does nothing");
        home.Driver.SetFocus(true);
        Assert.True(screen.gbj_tavrinARManager.ActiveSelf);
        Assert.True(screen.b_isActiveARFound);
    }

    [Fact]
    public void A_page_of_a_book_outside_the_collection_fetches_nothing_and_the_camera_looks_again()
    {
        using var home = CameraView();
        var screen = HomeApp.Screen;
        int from = home.Log.Count;
        // Book 99 is not in the collection. The handler stops the search at once and shows the
        // guide text for an unknown book; the search then resumes without any input.
        home.Do(() => screen.AROnFound(99));
        Assert.False(screen.b_isActiveARFound);
        Assert.Equal(ARUIController.GUIDE_UNKNOWN, screen.txt_guide!.Value);
        home.UntilCameraView(10);
        Assert.Null(HomeApp.Books.MyBookInfo);
        // No book information may be set on the way, so the menu cannot open for a book that does
        // not exist.
        Assert.DoesNotContain(home.Log.Skip(from), l => l.StartsWith("SetMyBookInfo"));
        Assert.Equal(ARUIController.GUIDE_FIND, screen.txt_guide.Value);
    }

    [Fact]
    public void Of_two_pages_found_in_one_frame_only_the_first_is_acted_upon()
    {
        using var home = CameraView();
        var screen = HomeApp.Screen;
        int from = home.Log.Count;
        // Both calls sit in one action, so no frame passes between them and the second arrives
        // while the first is being handled.
        home.Do(() =>
        {
            screen.AROnFound(3);
            screen.AROnFound(5);
        });
        home.UntilMainView();
        Assert.Equal("3", HomeApp.Books.MyBookInfo?.bookNum);
        var log = home.Log.Skip(from).ToList();
        // Both recognitions are logged, which shows that the second call did reach the handler.
        // The single finished download shows that it went no further.
        Assert.Equal(2, log.Count(l => l.StartsWith("AROnFound bookNumber : ")));
        Assert.Contains("AROnFound bookNumber : 5", log);
        Assert.Single(log, l => l.StartsWith("OnFinishBookContentsDownload"));
    }

    [Fact]
    public void On_a_holiday_the_book_menu_wears_its_decoration()
    {
        // 2026-12-25 is Christmas in the server's calendar.
        using var home = new HomeApp(book: 4);
        // The clock is moved before signing in, so the holiday is already the current day when the
        // home screen comes up.
        home.App.Clock.Advance(TimeSpan.FromDays(2));
        home.SignedIn().PastWarning().UntilMainView();
        var screen = HomeApp.Screen;
        Assert.Equal(EHollidayType.Christmas, screen.eHollidayType);
        // The list is indexed by the enum's value, so exactly the entry at the Christmas position
        // may be active and the others must be hidden.
        for (int i = 0; i < screen.gbj_hollidayList.Count; i++)
            Assert.Equal(i == (int)EHollidayType.Christmas, screen.gbj_hollidayList[i]!.ActiveSelf);
    }
}

using Container.PopupSystem;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>The help overlay: switched on and off by the manager, never together with a popup, pages turned by buttons and swipes.</summary>
[Collection(EngineCollection.Name)]
public class HelpOverlayTests
{
    [Fact]
    public void Showing_help_closes_the_popup_and_runs_finish_at_once()
    {
        using var stage = new PopupStage();
        var finished = 0;
        stage.Manager.ShowBackPopup(null, null);
        stage.Manager.ShowHelpPopup(true, () => finished++);
        stage.Step();

        Assert.Equal(1, finished);
        Assert.True(stage.IsVisible("popup_help"));
        Assert.True(stage.Manager.b_isShowHelpPopup);
        Assert.False(stage.Manager.IsShow());

        stage.Manager.ShowHelpPopup(false, () => finished++);
        Assert.False(stage.IsVisible("popup_help"));
        Assert.Equal(2, finished);
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("retry")]
    [InlineData("close")]
    public void Help_goes_away_when_a_popup_shows_or_its_close_button_is_pressed(string how)
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Step();
        if (how == "popup") stage.Manager.ShowLoginErrorPopup("x");
        else if (how == "retry") stage.Manager.ShowRetryPopup(null, null, "PEMI_01");
        else stage.Click("popup_help/panel/btn_close");
        stage.Step();

        Assert.False(stage.IsVisible("popup_help"));
        Assert.False(stage.Manager.b_isShowHelpPopup);
        if (how != "close") Assert.Contains("CloseHelpPopup", stage.Log);
    }

    [Fact]
    public void Pages_turn_with_the_arrows_and_stop_at_both_ends()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Step();
        var help = stage.Find("popup_help").GetComponent<HelpOverlay>()!;
        Assert.False(stage.IsVisible("popup_help/panel/btn_prev"));

        for (var i = 1; i < HelpOverlayFactory.Pages.Length; i++)
            stage.Click("popup_help/panel/btn_next");
        Assert.Equal(HelpOverlayFactory.Pages.Length - 1, help.n_page);
        Assert.False(stage.IsVisible("popup_help/panel/btn_next"));
        Assert.True(stage.IsVisible($"popup_help/panel/page_{HelpOverlayFactory.Pages.Length}"));
        Assert.False(stage.IsVisible("popup_help/panel/page_1"));

        stage.Click("popup_help/panel/btn_prev");
        Assert.Equal(HelpOverlayFactory.Pages.Length - 2, help.n_page);
        Assert.True(stage.IsVisible($"popup_help/panel/dot_{HelpOverlayFactory.Pages.Length - 1}/on"));
    }

    [Theory]
    [InlineData(700, 600, 1)]   // leftwards past the threshold: next page
    [InlineData(700, 680, 0)]   // too short
    [InlineData(600, 700, 0)]   // rightwards on the first page: stays
    public void A_swipe_turns_the_page(float fromX, float toX, int page)
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Step();
        stage.Drag(fromX, toX, 300);
        Assert.Equal(page, stage.Find("popup_help").GetComponent<HelpOverlay>()!.n_page);
    }

    [Fact]
    public void Reopening_help_starts_on_the_first_page()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Click("popup_help/panel/btn_next");
        stage.Manager.CloseHelpPopup();
        stage.Manager.ShowHelpPopup(true, () => { });
        Assert.Equal(0, stage.Find("popup_help").GetComponent<HelpOverlay>()!.n_page);
    }
}

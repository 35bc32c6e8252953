/*
 * Exercises the help overlay through a PopupStage: the manager opens and closes it, clicks and
 * drags turn its cards, and the stage is stepped between input and checks. Card changes are
 * animated, so tests call Settle before CentredPage reads which card is in the middle. Both
 * helpers go through the static HelpScrollView.Instance, which means they work only after help has
 * been shown.
 */
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Popup;

/// <summary>The help overlay: switched on and off by the manager, never together with a popup, its pages on the help carousel.</summary>
[Collection(EngineCollection.Name)]
public class HelpOverlayTests
{
    /// <summary>
    /// Taken from the factory so that the arrow test follows a change in the number of pages. The
    /// swipe rows below hold fixed card numbers and do not.
    /// </summary>
    static readonly int PageCount = HelpOverlayFactory.Pages.Length;

    [Fact]
    public void Showing_help_closes_the_popup_and_runs_finish_at_once()
    {
        using var stage = new PopupStage();
        // The callback runs on opening as well as on closing, so the count goes to 1 and then to 2
        // without waiting for an animation.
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

    /// <summary>
    /// The first two cases open a popup over the help, one through the general path and one through
    /// the retry path; the third presses the overlay's own button. The log entry is expected only
    /// where a popup pushed the help away.
    /// </summary>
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
        else stage.Click("popup_help/btn_close");
        stage.Step();

        Assert.False(stage.IsVisible("popup_help"));
        Assert.False(stage.Manager.b_isShowHelpPopup);
        if (how != "close") Assert.Contains("CloseHelpPopup", stage.Log);
    }

    [Fact]
    public void The_arrows_turn_the_cards_and_stop_at_both_ends()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Step();
        Assert.False(stage.IsVisible("popup_help/btn_prev"));
        Assert.Equal(1, CentredPage(stage));

        // Each click moves one card on and the lit dot moves with it: for i = 2, dot_2 is on and
        // dot_1 is off again. After the last round the next arrow must be gone.
        for (var i = 2; i <= PageCount; i++)
        {
            stage.Click("popup_help/btn_next");
            Settle(stage);
            Assert.Equal(i, CentredPage(stage));
            Assert.True(stage.IsVisible($"popup_help/dot_{i}/on"));
            Assert.False(stage.IsVisible($"popup_help/dot_{i - 1}/on"));
        }
        Assert.False(stage.IsVisible("popup_help/btn_next"));

        stage.Click("popup_help/btn_prev");
        Settle(stage);
        Assert.Equal(PageCount - 1, CentredPage(stage));
    }

    /// <summary>
    /// A swipe must cover more than 25 units to turn the card: 700 to 674 is 26 and turns, 700 to
    /// 675 is 25 and does not. Three arrow presses reach card 4, so the rows with 3 rely on the
    /// overlay having four pages.
    /// </summary>
    [Theory]
    [InlineData(0, 700, 674, 2)]   // leftwards, 26 units: the next card
    [InlineData(0, 700, 675, 1)]   // exactly 25: stays
    [InlineData(0, 600, 760, 1)]   // rightwards on the first card: stays
    [InlineData(3, 600, 800, 3)]   // rightwards on the last card: the card before
    [InlineData(3, 800, 600, 4)]   // leftwards on the last card: stays
    public void A_swipe_turns_the_card_within_the_first_and_last(int arrowPresses, float fromX, float toX, int page)
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        stage.Step();
        // Each press waits for the card to stop, so the drag starts from a strip at rest.
        for (var i = 0; i < arrowPresses; i++)
        {
            stage.Click("popup_help/btn_next");
            Settle(stage);
        }
        stage.Drag(fromX, toX, 300);
        Settle(stage);

        Assert.Equal(page, CentredPage(stage));
        // Wherever the swipe left the strip, the card comes to rest in the middle of the screen.
        var card = stage.Find($"popup_help/strip/page_{page}").Transform.WorldRect;
        Assert.InRange(card.Center.X, 639, 641);
    }

    [Fact]
    public void Reopening_help_starts_on_the_first_card()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowHelpPopup(true, () => { });
        // Help is closed while card 2 is in the middle, so a position kept from the last visit
        // would show up below.
        stage.Click("popup_help/btn_next");
        Settle(stage);
        stage.Manager.CloseHelpPopup();
        stage.Manager.ShowHelpPopup(true, () => { });
        // One step and no Settle: the first card must be in place at once, without sliding back
        // from card 2.
        stage.Step();
        Assert.Equal(1, CentredPage(stage));
        Assert.True(stage.IsVisible("popup_help/dot_1/on"));
    }

    /// <summary>Until the turning card has stopped.</summary>
    static void Settle(PopupStage stage) =>
        stage.Driver.RunUntil(() => HelpScrollView.Instance is { IsMoving: false }, 3, "the help card at rest");

    /// <summary>The number of the card nearest the middle of the screen, drawn at full size.</summary>
    static int CentredPage(PopupStage stage)
    {
        var view = HelpScrollView.Instance ?? throw new InvalidOperationException("no help view");
        // Picks the card by its distance from the middle, so it gives an answer even while the
        // strip moves. The scale check after it rejects a card that is not yet at full size.
        var centred = view.arry_Items.MinBy(i => Math.Abs(i.RectTransform.WorldRect.Center.X - Screen.DesignWidth / 2))!;
        Assert.Equal(1f, centred.RectTransform.LocalScale.X, 3);
        // Index counts from 0, while the page and dot names count from 1.
        return centred.Index + 1;
    }
}

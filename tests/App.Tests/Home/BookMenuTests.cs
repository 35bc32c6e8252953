/*
 * Drives the menu of a recognised book through real clicks and key presses, with the embedded
 * server behind it. Each test opens its own app on a different book through a shared helper, which
 * returns only when the menu has fully slid in. From there the tests read the state of the home
 * screen, the popups and the log. Those that need the log note its length first, so that only
 * lines written after an action count. The title narration starts with the menu and blocks taps on
 * the hosts and the thumbnail, so tests of those wait for it to end.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using UI;
using static Container.UtilSystem.MainEnumType;

namespace PemiLumo.App.Tests.Home;

/// <summary>The book menu: its cards, its hosts, the title narration, the collections, and the camera kept off behind it.</summary>
[Collection(EngineCollection.Name)]
public sealed class BookMenuTests
{
    /// <summary>
    /// No tap is needed to get here: the virtual camera shows the cover of the given book, and
    /// recognising it opens the menu.
    /// </summary>
    static HomeApp BookMenu(int book)
    {
        var home = new HomeApp(book);
        home.SignedIn().PastWarning().UntilMainView();
        return home;
    }

    /// <summary>Until the title narration has been heard and taps count again.</summary>
    static void UntilUnblocked(HomeApp home) => home.Until(() => !HomeApp.Screen.b_isBlock, "the title narration to end", 30);

    [Fact]
    public void The_word_cards_show_the_books_cards_one_at_a_time_and_go_round()
    {
        using var home = BookMenu(3);
        var cards = HomeApp.Books.mStorycardTextList!;
        home.Click("ARMain/MainFrontRoot/btn_voca");
        var voca = VocaDicScrollView.Instance!;
        Assert.True(HomeApp.Screen.b_isShowVocaDic);
        Assert.Equal(cards.Count, voca.arry_Items.Length);
        Assert.True(voca.b_isSetBookVocaImg);
        // Cards and views are matched by index, so this also proves that the view keeps the order
        // of the book's list.
        for (int i = 0; i < cards.Count; i++)
        {
            Assert.Equal(cards[i].cardVoca, voca.arry_Items[i].txt_top!.Value);
            Assert.Equal(cards[i].cardDescription, voca.arry_Items[i].txt_bottom!.Value);
            Assert.True(voca.arry_Items[i].b_isSetCardImg);
            // A 480-pixel picture is shown at the view's ratio.
            Assert.Equal(480 * voca.arry_Items[i].f_CardImage_Ratio, voca.arry_Items[i].img_card!.RectTransform.SizeDelta.X, 1);
        }

        // The view starts on card 0, so after n steps card n is expected, and the remainder brings
        // the last step back to 0. With four cards the steps expect 1, 2, 3, 0.
        for (int step = 1; step <= cards.Count; step++)
        {
            home.Click("ARMain/dicVoca/btn_next");
            // The position is read only after the slide has stopped, since the nearest card
            // changes while the cards move.
            home.Until(() => !voca.IsMoving, "the card to settle", 5);
            int expected = step % cards.Count;
            Assert.Equal(expected, CentredCard(voca));
            Assert.True(voca.arr_vocaStepOn[expected].ActiveSelf);
        }
        // A card whose picture is missing shows none and takes no width.
        var last = voca.arry_Items[^1];
        // This card had a picture until now, so the checks below prove that a failed load clears
        // the old texture and width.
        last.SetItemCardImage("no_such_card");
        Assert.False(last.b_isSetCardImg);
        Assert.Null(last.img_card!.Texture);
        Assert.Equal(0, last.img_card.RectTransform.SizeDelta.X);
        Assert.Contains("Can't find image", home.Log);

        // The walk above ended on card 0, so one step back must wrap round to the last card.
        home.Click("ARMain/dicVoca/btn_prev");
        home.Until(() => !voca.IsMoving, "the card to settle", 5);
        Assert.Equal(cards.Count - 1, CentredCard(voca));

        // Back to the camera: the dictionary closes and its pictures are dropped.
        home.Click("ARMain/dicVoca/btn_close");
        Assert.False(HomeApp.Screen.b_isShowVocaDic);
        home.Click("ARMain/MainFrontRoot/btn_back");
        // The pictures are checked only after leaving the book menu, through the view reference
        // taken while the dictionary was open.
        Assert.All(voca.arry_Items, item => Assert.False(item.b_isSetCardImg));
        Assert.False(voca.b_isSetBookVocaImg);
    }

    /// <summary>
    /// The centred card is the one whose middle lies nearest to half the design width. The view
    /// must hold at least one card, as there is no index to return for an empty one.
    /// </summary>
    static int CentredCard(UnrestrictedView view) =>
        view.arry_Items.MinBy(i => Math.Abs(i.RectTransform.WorldRect.Center.X - Screen.DesignWidth / 2))!.Index;

    [Fact]
    public void The_host_says_its_lines_in_turn_when_tapped_and_ignores_taps_while_speaking()
    {
        using var home = BookMenu(2);
        UntilUnblocked(home);
        var screen = HomeApp.Screen;
        var host = screen.b_isDay ? screen.day_lumoAni! : screen.night_pemiAni!;
        var lines = host.ac_normalNarrList.Select(c => c.Name).ToList();
        // The rotation skips the last line, so two lines would repeat the first for ever and show
        // no turn. With three lines the three taps must give the first, the second and the first
        // again.
        Assert.True(lines.Count >= 3, "the hosts ship their own lines");

        var heard = new List<string>();
        for (int tap = 0; tap < lines.Count; tap++)
        {
            // Only log lines from this tap on are collected. If the second click also started a
            // line, an extra name would end up in the list and the final comparison would fail.
            int from = home.Log.Count;
            home.Driver.Click(host.GameObject);
            home.Driver.Click(host.GameObject);   // while speaking: ignored
            // Both flags are needed: the speaking animation must be over and the idle one running
            // before the next tap can count.
            home.Until(() => !host.b_showAni && host.b_showIdleAni, "the host to finish", 30);
            heard.AddRange(home.Log.Skip(from).Where(l => l.StartsWith("clip name : ")).Select(l => l["clip name : ".Length..]));
        }
        // With several lines the last is left out of the turns: first, second, ..., first again.
        Assert.Equal(Enumerable.Range(0, lines.Count).Select(i => lines[i % (lines.Count - 1)]), heard);
    }

    [Fact]
    public void A_tap_on_the_thumbnail_replays_the_title_narration_only_once_it_has_ended()
    {
        using var home = BookMenu(6);
        var screen = HomeApp.Screen;
        Assert.NotNull(screen.ac_main);
        // The narration is already playing without a tap, because the helper returned at the end
        // of the slide.
        Assert.True(screen.b_isBlock, "the title narration plays when the menu has slid in");
        Assert.True(screen.main_audioSource.isPlaying);
        UntilUnblocked(home);
        Assert.False(screen.main_audioSource.isPlaying);
        home.Click("ARMain/MainFrontRoot/rI_mainThumbnail");
        Assert.True(screen.main_audioSource.isPlaying);
        Assert.True(screen.b_isBlock);
    }

    [Theory]
    [InlineData("btn_storyCollect", EMyCollectType.MYSTUDIO)]
    [InlineData("btn_pocketCollect", EMyCollectType.POCKET)]
    public void The_collections_open_on_their_kind_and_close_back_to_the_camera(string button, EMyCollectType kind)
    {
        using var home = BookMenu(7);
        // Taken before the click, so the list request found below must come from opening this
        // collection.
        int from = home.Log.Count;
        home.Click("ARMain/MainFrontRoot/" + button);
        home.App.UntilScene("StoryCollect");
        Assert.Equal(kind, UserInfoManager.Instance!.MyCollectType);
        Assert.Contains(home.Log.Skip(from), l => l == "ServiceAsync url : " + PemiLumoURI.SEARCHBOOKREADINGLIST_URI);
        if (kind == EMyCollectType.POCKET) Assert.True(AsyncRequestManager.Instance!.IsFinishSearchReadBook);

        // Leaving a collection ends at the camera view, not at the book menu it was opened from.
        home.Driver.PressBack();
        home.App.UntilScene("ARMain");
        Assert.Equal(EARMainViewType.AR, UserInfoManager.Instance.ARMainViewType);
        Assert.Equal(EBookAssetDownLoadType.ARFound, HomeApp.Books.downLoadType);
    }

    [Fact]
    public void Behind_the_book_menu_the_camera_stays_off_through_help_questions_and_focus()
    {
        using var home = BookMenu(8);
        var screen = HomeApp.Screen;
        home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/btn_help");
        Assert.True(PopupManager.Instance!.b_isShowHelpPopup);
        // The back key closes the help pages and leaves the book menu where it is.
        home.Driver.PressBack().Step(5);
        Assert.False(PopupManager.Instance.b_isShowHelpPopup);
        Assert.False(PopupManager.Instance.gbj_popupHelp!.ActiveSelf);
        Assert.Equal(EARMainViewType.Main, screen.CurrView);
        // The first popup button declines, so the app goes on running and the menu must still be
        // there.
        home.Click("ARMain/top/btn_menu").Click("ARMain/top/menu_d/panel/btn_exit");
        home.App.ClickPopupButton(1);
        // In the camera view, regaining the focus wakes a resting camera. Behind the book menu the
        // same event must leave it off.
        home.Driver.SetFocus(false).SetFocus(true).Step(5);

        Assert.Equal(EARMainViewType.Main, screen.CurrView);
        Assert.False(screen.gbj_tavrinARManager!.ActiveSelf);
        Assert.False(screen.b_isActiveARFound);
    }
}

/*
 * Follows one user through the pocket collection: reading records are put on the server, the
 * screen is opened, books are ticked, played in a row, and the back key leaves. The steps build on
 * each other, since the ticks fill HistoryManager's repeat list, which the listening screen then
 * works through and which must be empty on return. Row and CountText read the current screen at
 * each use, so they also hold after the collection has been opened again.
 */
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Story;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>The read-book collection against the account's reading records on the server: rows, ticks, the count, listening in a row, leaving.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReadBookCollectionTests
{
    const string Pocket = "PocketCollect";

    /// <summary>
    /// Throws if the book has no row or more than one, so each lookup also checks that a book is
    /// listed once.
    /// </summary>
    static PocketItemHolder Row(string number) => CollectApp.Pocket.mPocketItemHolderList.Single(h => h.mbookInfo!.bookNum == number);

    static string CountText => CollectApp.Pocket.txt_count!.Value;

    [Fact]
    public void Books_read_on_the_server_show_and_the_ticked_ones_play_one_after_another_then_the_back_key_leaves()
    {
        using var app = new CollectApp();
        // Book 3 is in both records but must give one row, so the lists {3, 1} and {3, 5} become
        // books 1, 3 and 5.
        app.ReadOnServer("LISTENING", 3, 1).ReadOnServer("TOGETHER", 3, 5);
        app.Open(MainEnumType.EMyCollectType.POCKET);

        var pocket = CollectApp.Pocket;
        Assert.Equal(["1", "3", "5"], pocket.mPocketItemHolderList.Select(h => h.mbookInfo!.bookNum).Order());
        Assert.Equal("00", CountText);
        // Only books that were listened to can be ticked: 1 and 3 count, 5 does not.
        Assert.Equal(2, pocket.n_totalNumber);
        // Every row is on screen: each shows its own book, with a thumbnail, and the marks of what was done with it.
        app.Until(() => pocket.mPocketItemHolderList.All(h => h.MyITem?.Thumbnail != null), "the thumbnails shown");
        foreach (var row in pocket.mPocketItemHolderList)
        {
            var item = row.MyITem!;
            Assert.Equal(row.mbookInfo!.bookNum + "권", item.TxtBookNumber!.Value);
            Assert.Equal(row.mbookInfo.bookTitle, item.TxtBookTitle!.Value);
            // Book 5 was only read together and book 1 only listened to, so each has one inactive
            // mark; book 3 has both active.
            Assert.Equal(row.mbookInfo.bookNum != "5", item.gbj_toggleOff!.Interactable);
            Assert.Same(row.mbookInfo.bookNum == "5" ? item.sp_inactiveListen : item.sp_activeListen, item.gbj_listen!.Texture);
            Assert.Same(row.mbookInfo.bookNum == "1" ? item.sp_inactiveTogether : item.sp_activeTogether, item.gbj_together!.Texture);
        }

        // Nothing ticked: the listen button says so and the screen stays.
        app.Click(CollectApp.Path(Pocket, "btn_listen"));
        Assert.Equal(PopupType.TOAST, LoginApp.ShownPopupType);
        Assert.Equal(PemiLumoText.POPUP_NOSELECT_COLLECT_POCKET, PopupManager.Instance!.currentPopup!.txt_title!.Value);
        app.Until(() => LoginApp.ShownPopup == null, "the toast gone", 10);
        Assert.True(LoginApp.Loaded(CollectApp.Screen));

        // A book read only together cannot be ticked; the others tick by their box and by the card, in any order.
        app.Click(Row("5").MyITem!.gbj_toggleOff!.GameObject);
        Assert.False(Row("5").IsCheckMyItem);
        Assert.Equal("00", CountText);
        app.Click(Row("3").MyITem!.gbj_toggleOff!.GameObject);
        Assert.Equal("01", CountText);
        Assert.False(pocket.tg_total!.IsOn);
        app.Click(Row("1").MyITem!.GameObject);
        Assert.Equal("02", CountText);
        Assert.True(pocket.gbj_pocketTotalOn!.ActiveSelf, "the last tickable book ticked shows the select-all box on");
        // Book 3 was ticked first, yet the list is in number order, which is also the order of
        // playing below.
        Assert.Equal(["1", "3"], HistoryManager.Instance!.RepeatReadBookHistoryList.Select(r => r.str_bookNum));

        app.Click(CollectApp.Path(Pocket, "btn_listen"));
        app.Story.App.UntilScene(StoryApp.Screen, 30);
        Assert.Equal(MainEnumType.EStoryBookType.REPEAT_LISTENING, BookInfoManager.Instance!.StoryBookType);
        // Nothing is pressed between the books: once book 1 ends book 3 must start by itself, and
        // after book 3 the collection must open again.
        app.Story.UntilPlayingBook("1");
        app.Story.NearTheEnd().UntilPlayingBook("3", 60);
        app.Story.NearTheEnd();
        app.UntilOpen(MainEnumType.EMyCollectType.POCKET, 60);
        Assert.Equal("00", CountText);
        Assert.Empty(HistoryManager.Instance.RepeatReadBookHistoryList);

        app.Driver.PressBack();
        app.Story.App.UntilScene("ARMain", 30);
        Assert.Equal(MainEnumType.EARMainViewType.AR, UserInfoManager.Instance!.ARMainViewType);
        Assert.Equal(MainEnumType.EBookAssetDownLoadType.ARFound, BookInfoManager.Instance.downLoadType);
    }
}

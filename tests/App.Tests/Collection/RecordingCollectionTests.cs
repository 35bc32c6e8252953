/*
 * Puts recordings in the two slots of chosen books, opens the studio collection and works its
 * folders by clicks. A folder is Empty, Record or Listen; clicking it moves it between the last
 * two and changes the book's entry in HistoryManager's repeat list. Faces reads what a row shows
 * and Listed what that list holds, so the tests compare screen and data after each step. Faces
 * needs a row that has an item, which ShowRow provides by scrolling when the row is out of view.
 */
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Story;
using PemiLumo.App.Tests.Support;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>The recording collection over the recordings on disk: folders, choosing, select all, listening in a row.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordingCollectionTests
{
    const string Studio = "StudioCollect";

    static StoryItemHolder Row(int number) => CollectApp.Studio.mStoryItemHolderList.Single(h => h.mbookInfo!.bookNum == number.ToString());

    static string CountText => CollectApp.Studio.txt_count!.Value;

    /// <summary>
    /// Gives the states of folder 1 and folder 2 in that order. A row without an item has no faces
    /// to read, so it throws with the row's number.
    /// </summary>
    static (StoryItem.EState, StoryItem.EState) Faces(int number) =>
        Row(number).MyStoryITem is { } item ? (item.obj_folder1!.obj_myFolderState, item.obj_folder2!.obj_myFolderState) : throw new InvalidOperationException("row " + number + " has no item");

    /// <summary>
    /// Writes each entry as book, colon and chosen slots: "2:1 11:12" is slot 1 of book 2 and both
    /// slots of book 11.
    /// </summary>
    static string Listed() => string.Join(" ", HistoryManager.Instance!.RepeatListenRecordHistoryList
        .Select(r => r.str_bookNum + ":" + (r.b_isListenFile1 ? "1" : "") + (r.b_isListenFile2 ? "2" : "")));

    [Fact]
    public void Two_recordings_show_in_their_folders_and_the_chosen_ones_play_in_a_row_then_the_collection_opens_again()
    {
        using var app = new CollectApp();
        app.Recorded(2, slot1: true, seconds: 1.5).Recorded(4, slot1: false, seconds: 1.0);
        app.Open(MainEnumType.EMyCollectType.MYSTUDIO);

        var studio = CollectApp.Studio;
        // Books without a recording have rows too, so there are 12 rows but only 2 recordings in
        // the total.
        Assert.Equal(12, studio.mStoryItemHolderList.Count);
        Assert.Equal(2, studio.n_totalNumber);
        Assert.Equal("000", CountText);
        Assert.Equal((StoryItem.EState.Record, StoryItem.EState.Empty), Faces(2));
        Assert.Equal((StoryItem.EState.Empty, StoryItem.EState.Record), Faces(4));
        Assert.Equal((StoryItem.EState.Empty, StoryItem.EState.Empty), Faces(1));
        // The stickers chosen with the recording (/1/2): two places with their pictures, the third empty.
        var stickers = Row(2).MyStoryITem!.obj_folder1!.list_iconSlots;
        Assert.Equal([true, true, false], stickers.Select(s => s.GameObject.ActiveSelf));
        Assert.NotNull(stickers[0].Texture);
        Assert.NotSame(stickers[0].Texture, stickers[1].Texture);

        app.Click(CollectApp.Path(Studio, "btn_listen"));
        Assert.Equal(PemiLumoText.POPUP_NOSELECT_COLLECT_STORY, PopupManager.Instance!.currentPopup!.txt_title!.Value);
        app.Until(() => LoginApp.ShownPopup == null, "the toast gone", 10);

        app.Click(Row(2).MyStoryITem!.obj_folder1!.gbj_record!.GameObject);
        Assert.Equal("001", CountText);
        Assert.Equal((StoryItem.EState.Listen, StoryItem.EState.Empty), Faces(2));
        app.Click(Row(4).MyStoryITem!.obj_folder2!.gbj_record!.GameObject);
        Assert.Equal("002", CountText);
        Assert.True(studio.gbj_storyTotalOn!.ActiveSelf);
        Assert.Equal("2:1 4:2", Listed());

        app.Click(CollectApp.Path(Studio, "btn_listen"));
        app.Story.App.UntilScene(StoryApp.Screen, 30);
        // Finds the player anew at each use, so a poll reads the one in the scene at that moment.
        var player = () => app.Driver.Find<RecordFileListPlayer>("ListenNTogether/obj_recordFilePlayer");
        // The book number and the playing flag are awaited together, as the number alone would not
        // show that sound has begun.
        app.Until(() => BookInfoManager.Instance?.MyBookInfo?.bookNum == "2" && player().b_IsRecordFilePlaying, "book 2's recording playing", 30);
        Assert.Single(player().obj_control!.RecordFileList);
        app.Until(() => BookInfoManager.Instance?.MyBookInfo?.bookNum == "4" && player().b_IsRecordFilePlaying, "book 4's recording playing", 30);
        // Its last 5 ms: a recording of whole seconds stops before the slider's maximum (1 s) is ever seen, and still ends.
        app.Content.Do(() => player().mAudioSource!.time = 0.995f);
        app.UntilOpen(MainEnumType.EMyCollectType.MYSTUDIO, 30);
        Assert.Equal(2, app.Driver.Log.Count(l => l == "FinishListenRecordFile"));
        Assert.Equal("000", CountText);
        // Listening clears the choice but not the recordings, so the total is still 2.
        Assert.Equal(2, CollectApp.Studio.n_totalNumber);
    }

    [Fact]
    public void Choosing_folders_keeps_one_entry_per_book_in_number_order_and_select_all_counts_every_recording()
    {
        using var app = new CollectApp();
        // Book 11 with both slots, book 5 with slot 2 only, book 2 with slot 1 only.
        app.Recorded(11, slot1: true).Recorded(11, slot1: false).Recorded(5, slot1: false).Recorded(2, slot1: true);
        app.Open(MainEnumType.EMyCollectType.MYSTUDIO);
        var studio = CollectApp.Studio;
        Assert.Equal(4, studio.n_totalNumber);

        // Choose clicks the Record face and LetGo the Listen face, so each needs the folder to be
        // in that state beforehand.
        void Choose(int number, bool folder1) => app.Click(FolderOf(number, folder1).gbj_record!.GameObject);
        void LetGo(int number, bool folder1) => app.Click(FolderOf(number, folder1).gbj_listen!.GameObject);
        StoryItemFolder FolderOf(int number, bool folder1)
        {
            // Scrolling comes first because a row out of view may have no item, and so no folder
            // to click.
            ShowRow(app, number);
            var item = Row(number).MyStoryITem!;
            return folder1 ? item.obj_folder1! : item.obj_folder2!;
        }

        Choose(11, folder1: true);
        Choose(11, folder1: false);
        // The second slot joins the entry that the first one made instead of adding another for
        // book 11.
        Assert.Equal("11:12", Listed());
        var entry = HistoryManager.Instance!.RepeatListenRecordHistoryList.Single();
        Assert.True(entry.b_isExistFile1 && entry.b_isExistFile2);
        LetGo(11, folder1: true);
        // Letting go of one slot keeps the entry for the other; only when the last slot goes does
        // the entry go as well.
        Assert.Equal("11:2", Listed());
        Choose(5, folder1: false);
        Choose(2, folder1: true);
        // The books were chosen as 11, 5, 2 and are listed by value; ordering them as text would
        // put "11" before "2".
        Assert.Equal("2:1 5:2 11:2", Listed());
        LetGo(11, folder1: false);
        Assert.Equal("2:1 5:2", Listed());
        Assert.Equal("002", CountText);
        Choose(11, folder1: true);
        // The row remembers its marks when its item goes back to the pool and comes again.
        ShowRow(app, 1);
        // Without an item here the next check would prove nothing, since the old item could simply
        // have kept its faces.
        Assert.Null(Row(11).MyStoryITem);
        ShowRow(app, 11);
        Assert.Equal((StoryItem.EState.Listen, StoryItem.EState.Record), Faces(11));
        Assert.Equal("2:1 5:2 11:1", Listed());

        app.Click(CollectApp.Path(Studio, "tg_total"));
        Assert.Equal("004", CountText);
        // Select all fills in slot 2 of book 11 beside the slot already chosen, and the count of 4
        // is of recordings, not of the three entries.
        Assert.Equal("2:1 5:2 11:12", Listed());
        Assert.Equal((StoryItem.EState.Listen, StoryItem.EState.Listen), Faces(11));
        app.Click(CollectApp.Path(Studio, "tg_total"));
        Assert.Equal("000", CountText);
        Assert.Equal("", Listed());
        Assert.Equal((StoryItem.EState.Record, StoryItem.EState.Record), Faces(11));
        ShowRow(app, 5);
        Assert.Equal((StoryItem.EState.Empty, StoryItem.EState.Record), Faces(5));
    }

    /// <summary>Scrolls the list until the row of book <paramref name="number"/> stands whole in the view.</summary>
    static void ShowRow(CollectApp app, int number)
    {
        var studio = CollectApp.Studio;
        var holder = Row(number);
        var scroll = studio.obj_scroll!;
        float hidden = scroll.Content!.Size.Y - studio.cam_storyCollect!.Size.Y;
        // The integer division gives holders side by side the same top: indices 0 to COLUMNS - 1
        // all give 0.
        float top = holder.HolderIndex / StoryCollectController.COLUMNS * StoryCollectController.PITCH_Y;
        app.Driver.Step();
        // With 1000 units hidden, a top of 250 gives position 0.75. The last rows cannot reach the
        // top of the view, so a top of 1200 is held to 1 and gives position 0, the end of the
        // list.
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp(top / hidden, 0f, 1f);
        app.Until(() => Row(number).MyStoryITem != null, "row " + number + " in view");
    }
}

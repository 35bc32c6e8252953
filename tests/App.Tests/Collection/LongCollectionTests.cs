/*
 * Runs the pocket and studio lists from top to bottom in a loop of fling, rest and check. The
 * holder lists have one entry per book, while item views are limited to
 * StoryCollectScene.POOL_COUNT, so a holder has an item only while one is lent to it. Rest calls
 * the test's watcher on each poll, which records the peak number of lent items during the movement
 * as well as after it. Checks on rows come after Rest, since they need a settled list.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Tests.Shared;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>Long read-book lists from the server: scrolled end to end with a fixed number of item views and a few pages of thumbnails.</summary>
[Collection(EngineCollection.Name)]
public sealed class LongCollectionTests
{
    /// <summary>
    /// The pool and page limits asserted here are the same for 70 and 500 books: a longer list must
    /// not need more item views or loaded pages.
    /// </summary>
    [Theory]
    [InlineData(70)]
    [InlineData(500)]
    public void A_long_list_scrolls_end_to_end_and_comes_to_rest_on_whole_rows_with_pooled_items(int books)
    {
        using var shelf = new ShelfContent(books);
        using var app = new CollectApp(shelf);
        app.ReadOnServer("LISTENING", [.. Enumerable.Range(1, books)]);
        app.Open(MainEnumType.EMyCollectType.POCKET);
        var pocket = CollectApp.Pocket;
        var images = CollectApp.Images;
        var scroll = pocket.obj_scroll!;
        Assert.Equal(books, pocket.mPocketItemHolderList.Count);
        var collection = app.Driver.Find("StoryCollect/PocketCollect");
        Assert.Equal(StoryCollectScene.POOL_COUNT, CollectApp.ItemCount<PocketItem>(collection));
        app.Until(() => !images.IsLoading, "the first pages loaded");
        Assert.InRange(images.LoadedPageCount, 1, 2);

        // A tick far up the list stays with its row after the list went to the end and back.
        app.Click(pocket.mPocketItemHolderList[1].MyITem!.gbj_toggleOff!.GameObject);

        int lentAtMost = 0, pagesAtMost = 0, rests = 0;
        void Watch()
        {
            lentAtMost = Math.Max(lentAtMost, pocket.mPocketItemHolderList.Count(h => h.MyITem != null));
            pagesAtMost = Math.Max(pagesAtMost, images.LoadedPageCount);
        }
        // The position is 1 at the top and 0 at the end, with a small margin for float error. The
        // limit on rests turns a list that no longer moves into a failure instead of an endless
        // loop.
        while (scroll.VerticalNormalizedPosition > 0.0001f)
        {
            app.Fling("PocketCollect", 1200, frames: 4);
            Rest(app, scroll, Watch);
            CheckRowsInView(app, pocket);
            Assert.True(++rests < 60, "the end not reached");
        }
        Assert.True(pocket.mPocketItemHolderList[^1].MyITem != null, "the last row shows");
        Assert.True(pocket.mPocketItemHolderList[^1].RectTransform.WorldRect.Y >= pocket.cam_storyCollect!.WorldRect.Y - 0.5f, "the last row is seen whole");
        // The lower bound of 4 shows that the watcher really saw lent items; a count that stayed 0
        // would otherwise pass the upper limit.
        Assert.InRange(lentAtMost, 4, StoryCollectScene.POOL_COUNT);
        Assert.InRange(pagesAtMost, 1, StoryCollectImageCotroller.MAX_LOADED_PAGES);
        Assert.InRange(images.list_thumbnailImage.Count(t => t != null), 1, StoryCollectImageCotroller.MAX_LOADED_PAGES * StoryCollectImageCotroller.LOAD_COUNT);
        Assert.Equal(StoryCollectScene.POOL_COUNT, CollectApp.ItemCount<PocketItem>(collection));

        // The scroll bar takes the list back to the top in one drag.
        var bar = app.Driver.Find(CollectApp.Path("PocketCollect", "scrollbar")).Transform.ScreenRect;
        // With the list at its end the handle is at the YMax edge, so the drag begins 4 units
        // inside it and goes 40 past the other edge to push the handle to its stop.
        app.Driver.Drag(new(bar.Center.X, bar.YMax - 4), new(bar.Center.X, bar.Y - 40), frames: 5);
        Rest(app, scroll, Watch);
        Assert.True(scroll.VerticalNormalizedPosition > 0.999f);
        CheckRowsInView(app, pocket);
        Assert.True(pocket.mPocketItemHolderList[1].MyITem!.gbj_toggleOn!.ActiveSelf);
        Assert.Equal("01", pocket.txt_count!.Value);
    }

    [Fact]
    public void Five_hundred_books_with_recordings_at_the_top_middle_and_end_scroll_with_pooled_items()
    {
        using var shelf = new ShelfContent(500);
        using var app = new CollectApp(shelf);
        app.Recorded(1, slot1: true).Recorded(250, slot1: false).Recorded(500, slot1: true).Recorded(500, slot1: false);
        app.Open(MainEnumType.EMyCollectType.MYSTUDIO);
        var studio = CollectApp.Studio;
        var scroll = studio.obj_scroll!;
        Assert.Equal(500, studio.mStoryItemHolderList.Count);
        // Counts recordings, not books: one each for books 1 and 250 and two for book 500.
        Assert.Equal(4, studio.n_totalNumber);
        var collection = app.Driver.Find("StoryCollect/StudioCollect");
        Assert.Equal(StoryCollectScene.POOL_COUNT, CollectApp.ItemCount<StoryItem>(collection));

        int lentAtMost = 0, flings = 0;
        void Watch() => lentAtMost = Math.Max(lentAtMost, studio.mStoryItemHolderList.Count(h => h.MyStoryITem != null));
        var last = studio.mStoryItemHolderList[^1];
        var middle = studio.mStoryItemHolderList[249];
        bool middleSeen = false;
        while (scroll.VerticalNormalizedPosition > 0.0001f)
        {
            app.Fling("StudioCollect", 1200, frames: 4);
            Rest(app, scroll, Watch);
            // The row has an item only while it is near the view, so it is checked when a rest
            // happens to find one; middleSeen keeps the test from passing if none did.
            if (middle.MyStoryITem is { } shown)
            {
                middleSeen = true;
                Assert.Equal((StoryItem.EState.Empty, StoryItem.EState.Record), (shown.obj_folder1!.obj_myFolderState, shown.obj_folder2!.obj_myFolderState));
            }
            Assert.True(++flings < 60, "the end not reached");
        }
        Assert.True(middleSeen, "book 250's row was shown on the way");
        var item = last.MyStoryITem ?? throw new Xunit.Sdk.XunitException("the last row shows no item");
        Assert.Equal("500권", item.TxtBookNumber!.Value);
        Assert.Equal((StoryItem.EState.Record, StoryItem.EState.Record), (item.obj_folder1!.obj_myFolderState, item.obj_folder2!.obj_myFolderState));
        Assert.InRange(lentAtMost, 4, StoryCollectScene.POOL_COUNT);
        Assert.Equal(StoryCollectScene.POOL_COUNT, CollectApp.ItemCount<StoryItem>(collection));

        // Select all reaches rows far above, which have no item now.
        app.Click(CollectApp.Path("StudioCollect", "tg_total"));
        Assert.Equal("004", studio.txt_count!.Value);
        // Four recordings give three entries, as both slots of book 500 share one.
        Assert.Equal(["1", "250", "500"], Container.InfoSystem.HistoryManager.Instance!.RepeatListenRecordHistoryList.Select(r => r.str_bookNum));
    }

    /// <summary>
    /// Waits for four quiet polls in a row. A drag, remaining speed, a running snap or a loading
    /// thumbnail sets the count back to 0, so a short pause between fling and snap is not taken for
    /// the end.
    /// </summary>
    static void Rest(CollectApp app, PemiLumo.Engine.ScrollRect scroll, Action watch)
    {
        var snap = scroll.GameObject.GetComponent<CollectRowSnap>()!;
        int still = 0;
        app.Until(() =>
        {
            watch();
            still = !scroll.IsDragging && scroll.Velocity == System.Numerics.Vector2.Zero && !snap.IsSnapping && !CollectApp.Images.IsLoading ? still + 1 : 0;
            return still > 3;
        }, "the list at rest with its thumbnails", 30);
    }

    /// <summary>At rest the list stands on a whole row (or its end), and every row in view shows its own book and thumbnail.</summary>
    static void CheckRowsInView(CollectApp app, MyPocketCollectController pocket)
    {
        app.Step(2);
        var scroll = pocket.obj_scroll!;
        float hidden = scroll.Content!.Size.Y - pocket.cam_storyCollect!.Size.Y;
        // Turns the position into units from the top: with 1000 units hidden, a position of 0.25
        // means 750 scrolled.
        float scrolled = (1f - scroll.VerticalNormalizedPosition) * hidden;
        float offRow = scrolled % StoryCollectController.PITCH_Y;
        // Float error can fall on either side of a row, so a remainder near 0 or near PITCH_Y both
        // count as whole. The end of the list is allowed too, because the hidden height need not
        // be a multiple of the pitch.
        Assert.True(offRow < 0.6f || offRow > StoryCollectController.PITCH_Y - 0.6f || hidden - scrolled < 0.6f, $"at rest {scrolled} units down, between rows");
        var view = pocket.cam_storyCollect.WorldRect;
        int seen = 0;
        foreach (var row in pocket.mPocketItemHolderList)
        {
            var rect = row.RectTransform.WorldRect;
            if (rect.YMax <= view.Y || rect.Y >= view.YMax) continue;
            var item = row.MyITem ?? throw new Xunit.Sdk.XunitException("row " + row.HolderIndex + " is in view without an item");
            Assert.Equal(row.mbookInfo!.bookNum + "권", item.TxtBookNumber!.Value);
            int number = int.Parse(row.mbookInfo.bookNum, System.Globalization.CultureInfo.InvariantCulture);
            var thumbnail = item.Thumbnail ?? throw new Xunit.Sdk.XunitException("row " + row.HolderIndex + " shows no thumbnail");
            // For books 1 to 12 a thumbnail only has to be present; above that its middle pixel
            // must match the book's colour within 3 per channel.
            if (number > 12)
            {
                var c = thumbnail.GetPixel(thumbnail.Width / 2, thumbnail.Height / 2);
                var want = ShelfContent.ColourOf(number);
                Assert.True(Math.Abs(c.R8 - want.Red) < 4 && Math.Abs(c.G8 - want.Green) < 4 && Math.Abs(c.B8 - want.Blue) < 4,
                    $"row {row.HolderIndex} (book {number}) shows another book's thumbnail");
            }
            seen++;
        }
        // At least four rows must have been compared, or a loop that skipped them all would pass.
        Assert.InRange(seen, 4, StoryCollectScene.POOL_COUNT);
    }
}

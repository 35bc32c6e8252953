/*
 * Drives the app's repeat lists and reading records through a signed-in ContentApp. In the repeat
 * test the callback given to JoinStoryScreen stands where the story screen would be: it notes
 * which book has arrived, and the test then asks HistoryManager for the next one until the list
 * runs out. The reading test opens book 3, sends a record for two activities and reads them back
 * through AsyncRequestManager. The managers are shared singletons, so game calls that change them
 * mostly go through app.Do, and results that arrive later are awaited with Until.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

/// <summary>The repeat lists stepping book by book against the server, and the reading records the current book sends.</summary>
[Collection(EngineCollection.Name)]
public sealed class RepeatAndReadingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeat_list_fetches_each_book_for_the_story_screen_and_after_the_last_opens_its_collection(bool recordings)
    {
        using var app = new ContentApp().SignIn().FetchCommon();
        var books = ContentApp.Books;
        var history = HistoryManager.Instance!;
        app.Do(history.SetRecoringHistory);
        // The recordings come from dic_recordHistory, so SetRecoringHistory has to run first;
        // Single throws if 1, 4 or 7 is missing or doubled. The read list is built by hand
        // instead.
        if (recordings)
            history.RepeatListenRecordHistoryList = [.. new[] { "1", "4", "7" }.Select(n => history.dic_recordHistory.Values.Single(r => r.str_bookNum == n))];
        else
            history.RepeatReadBookHistoryList = [.. new[] { 2, 5, 9 }.Select(n => new ReadBookHistory { str_bookNum = n.ToString(), bookNum = n, b_isRepeatListen = true })];
        var heard = new List<string>();
        // The returned action is called in the finally block, so the callback is removed even when
        // an assertion fails.
        var leave = BookInfoManager.JoinStoryScreen(() =>
        {
            // A book that is not ready does not throw here. It is noted as, say, "4 not ready",
            // which then shows up in the comparison with the expected list.
            bool ready = history.b_isRepeatMode && !ContentApp.Downloads.b_IsUnZipError && books.LoadMyBookJsonData();
            heard.Add(books.MyBookInfo!.bookNum + (ready ? "" : " not ready"));
        });
        try
        {
            app.Do(() =>
            {
                books.downLoadType = recordings ? MainEnumType.EBookAssetDownLoadType.RecordingRepeat : MainEnumType.EBookAssetDownLoadType.ListenRepeat;
                history.CurrentRepeatIndex = 0;
                if (recordings) history.SetMyRepeatRecordList();
                else history.SetMyRepeatBookInfoList(0);
            });
            string[] expected = recordings ? ["1", "4", "7"] : ["2", "5", "9"];
            // One move follows each arrival, so the third move has no book left to go to and takes
            // the path that ends the list.
            for (int i = 1; i <= expected.Length; i++)
            {
                app.App.Until(() => heard.Count == i, "book " + i + " of the list");
                // The story screen moves on when the narration or the recordings of a book have played.
                app.Do(recordings ? history.MoveToIndexRepeatRecordFile : history.MoveToIndexRepeatReadBook);
            }
            Assert.Equal(expected, heard);
            Assert.Contains(recordings ? "Listen Record File is End" : "Read Repeat is End", app.Driver.Log);
            app.App.UntilScene("StoryCollect");
            Assert.Equal(recordings ? MainEnumType.EMyCollectType.MYSTUDIO : MainEnumType.EMyCollectType.POCKET, UserInfoManager.Instance!.MyCollectType);
            Assert.Empty(history.RepeatReadBookHistoryList);
            Assert.Empty(history.RepeatListenRecordHistoryList);
            Assert.Equal(0, history.CurrentRepeatIndex);
            Assert.Null(books.MyBookInfo);
            // The folder goes by bookSno but the file by book number; the numbers here have one
            // digit, so 4 gives PELU004.json.
            foreach (var n in expected)
                Assert.True(File.Exists(Path.Combine(app.BookFolder(books.CommonInfo!.bookList.Single(b => b.bookNum == n).bookSno), "PELU00" + n + ".json")));
        }
        finally
        {
            leave();
        }
    }

    [Fact]
    public void The_current_book_is_what_the_reading_records_and_the_retry_popup_name()
    {
        using var app = new ContentApp().SignIn().FetchCommon().OpenBook("3");
        var books = ContentApp.Books;
        var requests = AsyncRequestManager.Instance!;
        foreach (var activity in new[] { MainEnumType.EStoryBookType.LISTEN, MainEnumType.EStoryBookType.TOGETHER })
        {
            // Log lines before this point are skipped, or the second activity would be satisfied
            // by the first one's result line.
            int from = app.Driver.Log.Count;
            app.Do(() =>
            {
                books.StoryBookType = activity;
                _ = requests.SaveBookReadingExecute();
            });
            string kind = activity == MainEnumType.EStoryBookType.LISTEN ? "LISTENING" : "TOGETHER";
            app.App.Until(() => app.Driver.Log.Skip(from).Any(l => l == "getResultCode resultCode : 0"), "reading record saved");
            Assert.Contains(app.Driver.Log.Skip(from), l => l.EndsWith("/api/user/record/reading/PELU003/" + kind));
        }

        // Starting from -1 makes the later check for 0 prove that the search itself resets the
        // index.
        HistoryManager.Instance!.CurrentRepeatIndex = -1;
        // Cleared before the request so that the wait below cannot end on an earlier search.
        requests.isFinishSearchReadBook = false;
        app.Do(() => _ = requests.SearchBookReadingListExecute());
        app.App.Until(() => requests.IsFinishSearchReadBook, "read-book list");
        var read = Assert.Single(books.ReadbookInfo!.bookList);
        Assert.Equal(("PELU003", "3"), (read.bookSno, read.bookNum));
        // Both activities sit under the one book; sorting keeps the check independent of the order
        // they come back in.
        Assert.Equal(["LISTENING", "TOGETHER"], read.recordList.Select(r => r.resourceType).Order());
        Assert.Equal(0, HistoryManager.Instance.CurrentRepeatIndex);

        app.Do(() => PopupManager.Instance!.ShowRetryPemiPopup(null, null));
        Assert.Contains("3권 " + books.MyBookInfo!.bookTitle, LoginApp.ShownPopup!.txt_msg!.Value);
        // The delete guide follows a save only on the recording screen.
        Assert.False(PopupManager.Instance!.Links.MyStudioAllRecorded!());
    }
}

using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

/// <summary>The recording slots of every book as the preference store keeps them, across a restart and without an orderly exit.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordingHistoryTests
{
    static readonly string[] Serials = ["PELU001", "PELU002", "PELU003"];

    /// <summary>The managers of the persistent scene that the history needs, with a content list of three books.</summary>
    static (BookInfoManager books, HistoryManager history) Managers()
    {
        var go = new GameObject("managers");
        var books = go.AddComponent<BookInfoManager>();
        var history = go.AddComponent<HistoryManager>();
        books.commonInfo = new CommonBookContentsInfo
        {
            bookList = [.. Serials.Select((sno, i) => new BookContentsData { bookSno = sno, bookNum = (i + 1).ToString(), bookTitle = "책 " + (i + 1) })],
        };
        books.commonInfo.bookList.Add(new BookContentsData { bookSno = "PELU002", bookNum = "99" });
        return (books, history);
    }

    /// <summary>What the preference file on disk says right now, read beside the running app as the next start would.</summary>
    static (bool exists, string icons) OnDisk(string dataFolder, string sno, string num, int slot)
    {
        var file = new PreferenceStore(dataFolder);
        return (file.GetInt(sno + "_recFile_" + slot, 0) == 1, file.GetString(num + "_iconFile_" + slot, ""));
    }

    [Fact]
    public void Saved_and_deleted_recordings_are_on_disk_at_once_and_come_back_after_a_restart()
    {
        var engine = new TempEngine();
        try
        {
            // An earlier run left slot 1 of book 1 recorded without icons, and a stray 2 that reads as empty.
            PemiLumoSaveData.SetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, true);
            PreferenceStore.Default.SetInt("PELU001_recFile_2", 2);
            var (books, history) = Managers();
            history.SetRecoringHistory();

            Assert.Equal(3, history.dic_recordHistory.Count);
            var first = history.GetMyRecordHistory("PELU001");
            Assert.True(first.b_isExistFile1);
            Assert.False(first.b_isExistFile2);
            Assert.Equal("", first.file1_iconNumList);
            // A second book with the same serial is skipped.
            Assert.Equal("2", history.GetMyRecordHistory("PELU002").str_bookNum);

            books.SetMyBookInfo("2");
            history.SaveRecordingHistory(true, true, "/3/0/5");
            history.SaveRecordingHistory(true, false, "/1");
            books.SetMyBookInfo("3");
            history.SaveRecordingHistory(true, false, "/2/2");
            history.SaveRecordingHistory(false, false, "/ignored");

            Assert.Equal((true, "/3/0/5"), OnDisk(engine.DataFolder, "PELU002", "2", 1));
            Assert.Equal((true, "/1"), OnDisk(engine.DataFolder, "PELU002", "2", 2));
            Assert.Equal((false, ""), OnDisk(engine.DataFolder, "PELU003", "3", 2));
            var second = history.GetMyRecordHistory("PELU002");
            Assert.True(second is { b_isExistFile1: true, b_isExistFile2: true, file1_iconNumList: "/3/0/5", file2_iconNumList: "/1", bookNum: 2 });

            // Built once per run: a second call keeps what the saves changed.
            history.SetRecoringHistory();
            Assert.Equal("/3/0/5", history.GetMyRecordHistory("PELU002").file1_iconNumList);
            Assert.Equal(new RecordHistory().str_bookSno, history.GetMyRecordHistory("PELU999").str_bookSno);
            Assert.False(history.GetMyRecordHistory("PELU999").b_isExistFile1);

            engine = engine.Restart();
            var (_, again) = Managers();
            again.SetRecoringHistory();
            Assert.True(again.GetMyRecordHistory("PELU001").b_isExistFile1);
            Assert.True(again.GetMyRecordHistory("PELU002") is { b_isExistFile1: true, b_isExistFile2: true, file1_iconNumList: "/3/0/5", file2_iconNumList: "/1" });
            Assert.True(again.GetMyRecordHistory("PELU003") is { b_isExistFile2: false, file2_iconNumList: "" });
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void A_slot_saved_with_no_current_book_changes_nothing()
    {
        using var engine = new TempEngine();
        var (_, history) = Managers();
        history.SetRecoringHistory();
        var before = history.dic_recordHistory.ToArray();

        history.SaveRecordingHistory(true, true, "/1");

        Assert.Equal(before, history.dic_recordHistory.ToArray());
        Assert.Contains("SaveRecordingHistory : no current book", engine.Log);
        Assert.DoesNotContain(PreferenceStore.Default.Keys, k => k.EndsWith("_recFile_1"));
    }
}

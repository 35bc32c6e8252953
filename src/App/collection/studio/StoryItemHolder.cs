using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>A row of the recording collection: a book, which of its two slots hold a playable recording and which are chosen, and the item it borrows while in view.</summary>
public sealed class StoryItemHolder : CollectItemHolder<StoryItem>
{
    public BookContentsData? mbookInfo;
    public bool IsCheckMyItem1;
    public bool IsCheckMyItem2;
    public bool b_isHaveRecordFile1;
    public bool b_isHaveRecordFile2;

    /// <summary>The row's copy of the book's recording state; its listen flags follow the row's marks.</summary>
    public RecordHistory myrecordHistory = new();

    public StoryItem? MyStoryITem => obj_item;

    protected override CollectItemPool<StoryItem>? Pool => StoryItemPool.Instance;

    protected override RectTransform? View => MyStudioCollectController.Instance?.cam_storyCollect;

    /// <summary>Gives the row its book and place and its copy of the book's recording state; recordings whose file cannot be played are left out of the copy.</summary>
    public void SetBookHolder(BookContentsData book, int index, RecordingFileCheck? files = null)
    {
        mbookInfo = book;
        SetRow(index);
        var record = HistoryManager.Instance?.GetMyRecordHistory(book.bookSno) ?? new RecordHistory();
        // A book with no entry yet still plays under its own number.
        if (string.IsNullOrEmpty(record.str_bookSno)) record.str_bookSno = book.bookSno;
        if (string.IsNullOrEmpty(record.str_bookNum))
        {
            record.str_bookNum = book.bookNum ?? "";
            record.bookNum = StringUtility.ConvertStringToInt(book.bookNum);
        }
        record.b_isListenFile1 = record.b_isListenFile2 = false;
        if (files != null)
        {
            // Only a slot the history lists is looked for: one never recorded is no problem to report.
            record.b_isExistFile1 = record.b_isExistFile1 && Playable(files, book.bookSno, PemiLumoSaveData.RECFILE_1);
            record.b_isExistFile2 = record.b_isExistFile2 && Playable(files, book.bookSno, PemiLumoSaveData.RECFILE_2);
        }
        myrecordHistory = record;
        b_isHaveRecordFile1 = record.b_isExistFile1;
        b_isHaveRecordFile2 = record.b_isExistFile2;
        IsStartSettingItem = true;
    }

    static bool Playable(RecordingFileCheck files, string bookSno, string slot)
    {
        var problem = files.Check(bookSno, slot);
        if (problem == RecordingFileCheck.Problem.None) return true;
        Debug.Log((problem == RecordingFileCheck.Problem.Missing ? "Recording left out, file missing : " : "Recording left out, not a WAV : ")
            + RecordingFileCheck.FileName(bookSno, slot));
        return false;
    }

    /// <summary>Select all, for one slot: sets its listen flag and merges the book into the repeat list, or takes the book out.</summary>
    public void RefreshMyListenRecordHistory(bool isFolder1, bool isListen)
    {
        Debug.Log("refreshMyReadBookHistory isFolder1 : " + (isFolder1 ? "True" : "False") + " / isListen : " + (isListen ? "True" : "False"));
        if (isFolder1 && myrecordHistory.b_isExistFile1) myrecordHistory.b_isListenFile1 = isListen;
        if (!isFolder1 && myrecordHistory.b_isExistFile2) myrecordHistory.b_isListenFile2 = isListen;
        if (isListen)
        {
            RecordRepeatList.LogOverwrite(isFolder1, true);
            RecordRepeatList.Overwrite(myrecordHistory, true, isFolder1);
            return;
        }
        Debug.Log("Remove History");
        RecordRepeatList.Remove(myrecordHistory.str_bookNum);
    }

    /// <summary>Shows every recorded folder of the row as chosen or not, when the row shows an item.</summary>
    public void OnOffListenFolder(bool isListen)
    {
        Debug.Log("OnOffAllListenFolder isListen : " + (isListen ? "True" : "False"));
        obj_item?.SetListenFolder(isListen);
    }

    protected override void FillItem(StoryItem item) => item.SetBookInfo(mbookInfo, myrecordHistory, this);

    protected override void ForgetItem(StoryItem item) => item.MyHolder = null;
}

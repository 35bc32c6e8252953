using Container.InfoSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>The view of a book in the recording collection: thumbnail, number, title and its two recording slots as folders.</summary>
public sealed class StoryItem : CollectItem
{
    public enum EState : int
    {
        Empty = 0,
        Record = 1,

        /// <summary>Chosen for listening in a row.</summary>
        Listen = 2,
    }

    public BookContentsData? mStoryInfo;
    public StoryItemFolder? obj_folder1;
    public StoryItemFolder? obj_folder2;

    /// <summary>The last click chose a folder.</summary>
    public bool b_toggleIsOn;

    public StoryItemHolder? MyHolder;

    /// <summary>Fills the item with the row's book, a copy of its recording state, and the row.</summary>
    public void SetBookInfo(BookContentsData? book, RecordHistory record, StoryItemHolder holder)
    {
        mStoryInfo = book;
        MyHolder = holder;
        if (TxtBookTitle != null) TxtBookTitle.Value = book?.bookTitle ?? "";
        if (TxtBookNumber != null) TxtBookNumber.Value = NumberText(book?.bookNum);
        SetThumbnail(StoryCollectImageCotroller.Instance?.GetMyCommonThumbnail(holder.HolderIndex));
        obj_folder1?.CleanSlotList();
        obj_folder2?.CleanSlotList();
        ShowFolder(obj_folder1, record.b_isExistFile1, record.file1_iconNumList, holder.IsCheckMyItem1);
        ShowFolder(obj_folder2, record.b_isExistFile2, record.file2_iconNumList, holder.IsCheckMyItem2);
    }

    static void ShowFolder(StoryItemFolder? folder, bool exists, string icons, bool chosen)
    {
        if (folder == null) return;
        if (!exists)
        {
            folder.ChangeFolderImage(EState.Empty);
            return;
        }
        folder.SetIconList(icons);
        folder.ChangeFolderImage(chosen ? EState.Listen : EState.Record);
    }

    StoryItemFolder? Folder(bool isFolder1) => isFolder1 ? obj_folder1 : obj_folder2;

    /// <summary>The recorded face's handler: chooses the slot's recording for listening in a row.</summary>
    public void OnClickItemRecord(bool isFolder1)
    {
        b_toggleIsOn = true;
        if (Folder(isFolder1) is { obj_myFolderState: EState.Record } folder)
        {
            folder.ChangeFolderImage(EState.Listen);
            SetMark(isFolder1, true);
        }
        MyStudioCollectController.Instance?.CountItemToggle(true);
        if (MyHolder != null) RefreshMyFolderListenHistory(true, isFolder1, MyHolder.myrecordHistory);
    }

    /// <summary>The chosen face's handler: lets the slot's recording go.</summary>
    public void OnClickItemListen(bool isFolder1)
    {
        b_toggleIsOn = false;
        if (Folder(isFolder1) is { obj_myFolderState: EState.Listen } folder)
        {
            folder.ChangeFolderImage(EState.Record);
            SetMark(isFolder1, false);
        }
        MyStudioCollectController.Instance?.CountItemToggle(false);
        if (MyHolder != null) RefreshMyFolderListenHistory(false, isFolder1, MyHolder.myrecordHistory);
    }

    void SetMark(bool isFolder1, bool isListen)
    {
        if (MyHolder == null) return;
        if (isFolder1) MyHolder.IsCheckMyItem1 = isListen;
        else MyHolder.IsCheckMyItem2 = isListen;
    }

    /// <summary>Brings the repeat list in line with one folder chosen or let go; <paramref name="record"/> is a copy of the row's state.</summary>
    void RefreshMyFolderListenHistory(bool isListen, bool isFolder1, RecordHistory record)
    {
        if (MyHolder is not { } row) return;
        // The row's own flags follow its marks too, so that the next copy taken from it tells which slots are chosen.
        if (isFolder1 && record.b_isExistFile1)
        {
            record.b_isListenFile1 = isListen;
            row.IsCheckMyItem1 = isListen;
            row.myrecordHistory.b_isListenFile1 = isListen;
        }
        if (!isFolder1 && record.b_isExistFile2)
        {
            record.b_isListenFile2 = isListen;
            row.IsCheckMyItem2 = isListen;
            row.myrecordHistory.b_isListenFile2 = isListen;
        }
        if ((isListen && record.b_isListenFile1) || record.b_isListenFile2)
        {
            RecordRepeatList.Overwrite(record, isListen, isFolder1);
            return;
        }
        if (RecordRepeatList.Find(record.str_bookNum) is { b_isListenFile1: true, b_isListenFile2: true })
            RecordRepeatList.Overwrite(record, false, isFolder1);
        else
            RecordRepeatList.Remove(record.str_bookNum);
    }

    /// <summary>Shows every folder whose slot holds a recording as chosen, or as recorded.</summary>
    public void SetListenFolder(bool isListen)
    {
        Debug.Log("SetListenFolder isLisen : " + (isListen ? "True" : "False"));
        if (MyHolder is not { } row) return;
        if (row.myrecordHistory.b_isExistFile1) obj_folder1?.ChangeFolderImage(isListen ? EState.Listen : EState.Record);
        if (row.myrecordHistory.b_isExistFile2) obj_folder2?.ChangeFolderImage(isListen ? EState.Listen : EState.Record);
    }
}

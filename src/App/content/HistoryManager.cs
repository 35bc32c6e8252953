using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.InfoSystem;

/// <summary>
/// Which recording slots of every book hold a recording and with which icons (kept in the preference store and
/// mirrored here), and the two repeat lists: read books and recordings to hear one after another. Stepping through
/// a list makes each book current in turn; after the last one the collection screen opens again.
/// </summary>
public sealed class HistoryManager : Component
{
    public static HistoryManager? Instance { get; private set; }

    /// <summary>The recording state of every book of the content list, by serial.</summary>
    public readonly Dictionary<string, RecordHistory> dic_recordHistory = new(StringComparer.Ordinal);

    public int currentRepeatIndex = -1;

    public int CurrentRepeatIndex
    {
        get => currentRepeatIndex;
        set => currentRepeatIndex = value;
    }

    /// <summary>A repeat list is being played.</summary>
    public bool b_isRepeatMode;

    public List<ReadBookHistory> RepeatReadBookHistoryList = [];
    public List<RecordHistory> RepeatListenRecordHistoryList = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static BookInfoManager? Books => BookInfoManager.Instance;

    /// <summary>Builds the recording state of every book of the content list from the preference store, once per run.</summary>
    public void SetRecoringHistory()
    {
        if (dic_recordHistory.Count > 0) return;
        foreach (var book in Books?.CommonInfo?.bookList ?? [])
        {
            if (book == null || string.IsNullOrEmpty(book.bookSno) || dic_recordHistory.ContainsKey(book.bookSno)) continue;
            dic_recordHistory[book.bookSno] = new RecordHistory
            {
                b_isExistFile1 = PemiLumoSaveData.GetBoolRecordingFile(book.bookSno, PemiLumoSaveData.RECFILE_1, false),
                b_isExistFile2 = PemiLumoSaveData.GetBoolRecordingFile(book.bookSno, PemiLumoSaveData.RECFILE_2, false),
                str_bookNum = book.bookNum ?? "",
                str_bookSno = book.bookSno,
                bookNum = StringUtility.ConvertStringToInt(book.bookNum),
                file1_iconNumList = PemiLumoSaveData.GetStringRecordingIconIndex(book.bookNum ?? "", PemiLumoSaveData.ICONFILE_1, ""),
                file2_iconNumList = PemiLumoSaveData.GetStringRecordingIconIndex(book.bookNum ?? "", PemiLumoSaveData.ICONFILE_2, ""),
            };
        }
    }

    /// <summary>
    /// Records that a slot of the current book now holds a recording with these icons (value true) or holds none
    /// (false, which also clears its icons), in the preference store and here.
    /// </summary>
    public void SaveRecordingHistory(bool value, bool isfile1, string iconData)
    {
        Debug.Log("RefreshRecordingHistory / value : " + (value ? "True" : "False") + " / isfile1 : " + (isfile1 ? "True" : "False") + " / iconData : " + iconData);
        var book = Books?.MyBookInfo;
        if (book == null || string.IsNullOrEmpty(book.bookSno))
        {
            Debug.Log("SaveRecordingHistory : no current book");
            return;
        }
        string sno = book.bookSno;
        string num = book.bookNum ?? "";
        var record = GetMyRecordHistory(sno);
        string slot = isfile1 ? PemiLumoSaveData.RECFILE_1 : PemiLumoSaveData.RECFILE_2;
        string icons = isfile1 ? PemiLumoSaveData.ICONFILE_1 : PemiLumoSaveData.ICONFILE_2;

        PemiLumoSaveData.SetBoolRecordingFile(sno, slot, value);
        bool exists = PemiLumoSaveData.GetBoolRecordingFile(sno, slot, false);
        PemiLumoSaveData.SetStringRecordingIconIndex(num, icons, value ? iconData ?? "" : "");
        string storedIcons = PemiLumoSaveData.GetStringRecordingIconIndex(num, icons, "");
        if (isfile1)
        {
            record.b_isExistFile1 = exists;
            record.file1_iconNumList = storedIcons;
        }
        else
        {
            record.b_isExistFile2 = exists;
            record.file2_iconNumList = storedIcons;
        }
        record.str_bookSno = sno;
        record.str_bookNum = num;
        record.bookNum = StringUtility.ConvertStringToInt(num);
        RefreshRecordHistory(sno, record);
    }

    /// <summary>The book's recording state; an empty record when the book has none.</summary>
    public RecordHistory GetMyRecordHistory(string bookSno) =>
        bookSno != null && dic_recordHistory.TryGetValue(bookSno, out var record) ? record : new RecordHistory();

    public void RefreshRecordHistory(string bookSno, RecordHistory record) => dic_recordHistory[bookSno] = record;

    /// <summary>Makes the read book at that position of the repeat list current, which fetches its content.</summary>
    public void SetMyRepeatBookInfoList(int index)
    {
        if (RepeatReadBookHistoryList.Count == 0) return;
        if (index < 0 || index >= RepeatReadBookHistoryList.Count)
        {
            Debug.Log("SetMyRepeatBookInfoList : no entry " + index);
            return;
        }
        MakeCurrent(RepeatReadBookHistoryList[index].str_bookNum);
    }

    /// <summary>Makes the book at <see cref="CurrentRepeatIndex"/> of the recording list current.</summary>
    public void SetMyRepeatRecordList()
    {
        if (RepeatListenRecordHistoryList.Count == 0) return;
        if (currentRepeatIndex < 0 || currentRepeatIndex >= RepeatListenRecordHistoryList.Count)
        {
            Debug.Log("SetMyRepeatRecordList : no entry " + currentRepeatIndex);
            return;
        }
        MakeCurrent(RepeatListenRecordHistoryList[currentRepeatIndex].str_bookNum);
    }

    static void MakeCurrent(string bookNum)
    {
        if (Books is not { } books) return;
        books.BookAssetDataList.Clear();
        books.ClearMyBookInfo();
        books.SetMyBookInfo(bookNum);
    }

    /// <summary>The next read book of the repeat list, or at the end the read-book collection.</summary>
    public void MoveToIndexRepeatReadBook()
    {
        currentRepeatIndex++;
        if (currentRepeatIndex < RepeatReadBookHistoryList.Count)
        {
            SetMyRepeatBookInfoList(currentRepeatIndex);
            return;
        }
        Debug.Log("Read Repeat is End");
        EndRepeat(MainEnumType.EMyCollectType.POCKET);
    }

    /// <summary>The next book of the recording list, or at the end the recording collection.</summary>
    public void MoveToIndexRepeatRecordFile()
    {
        currentRepeatIndex++;
        if (currentRepeatIndex < RepeatListenRecordHistoryList.Count)
        {
            SetMyRepeatRecordList();
            return;
        }
        Debug.Log("Listen Record File is End");
        EndRepeat(MainEnumType.EMyCollectType.MYSTUDIO);
    }

    void EndRepeat(MainEnumType.EMyCollectType collection)
    {
        PemiLumoSceneManager.Instance?.loadStoryCollectScene(collection);
        Books?.ClearMyBookInfo();
        ClearHistory();
    }

    /// <summary>Empties both repeat lists; the next list starts at its first entry.</summary>
    public void ClearHistory()
    {
        RepeatReadBookHistoryList.Clear();
        RepeatListenRecordHistoryList.Clear();
        currentRepeatIndex = 0;
    }
}

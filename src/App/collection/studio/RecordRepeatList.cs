using Container.InfoSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The books whose recordings are chosen for listening in a row, in the history: one entry per book, ordered by
/// number, whose listen flags say which of its slots play.
/// </summary>
public static class RecordRepeatList
{
    static List<RecordHistory>? List => HistoryManager.Instance?.RepeatListenRecordHistoryList;

    /// <summary>Merges a book's record: chosen (a new entry, or an entry with both slots chosen), or one slot let go.</summary>
    public static void Overwrite(RecordHistory record, bool isListen, bool isFolder1)
    {
        if (List is not { } list) return;
        int at = list.FindIndex(r => r.str_bookNum == record.str_bookNum);
        if (isListen)
        {
            if (at < 0)
            {
                list.Add(record);
                list.Sort((a, b) => a.bookNum.CompareTo(b.bookNum));
                return;
            }
            var both = list[at];
            both.b_isExistFile1 = both.b_isListenFile1 = both.b_isExistFile2 = both.b_isListenFile2 = true;
            list[at] = both;
            return;
        }
        if (at < 0) return;
        var entry = list[at];
        if (isFolder1) entry.b_isListenFile1 = false;
        else entry.b_isListenFile2 = false;
        list[at] = entry;
    }

    /// <summary>The book's entry, or null.</summary>
    public static RecordHistory? Find(string bookNum)
    {
        if (List is not { } list) return null;
        int at = list.FindIndex(r => r.str_bookNum == bookNum);
        return at < 0 ? null : list[at];
    }

    /// <summary>Takes the book's entry out, if there is one.</summary>
    public static void Remove(string bookNum)
    {
        if (List is not { } list) return;
        int at = list.FindIndex(r => r.str_bookNum == bookNum);
        if (at >= 0) list.RemoveAt(at);
    }

    public static void LogOverwrite(bool isFolder1, bool isListen) =>
        Debug.Log("overwriteRecordHistory isFolder1 : " + (isFolder1 ? "True" : "False") + " / isListen : " + (isListen ? "True" : "False"));
}

using Container.InfoSystem;

namespace UI;

/// <summary>The read books chosen for listening in a row, in the history: at most one entry per book, ordered by number.</summary>
public static class ReadBookRepeatList
{
    /// <summary>
    /// Chooses a read book (<paramref name="isListen"/> true: only one with a listening record, which then counts as
    /// chosen) or lets it go.
    /// </summary>
    public static void Refresh(ref ReadBookHistory record, bool isListen)
    {
        if (HistoryManager.Instance is not { } history) return;
        var list = history.RepeatReadBookHistoryList;
        string number = record.str_bookNum;
        if (isListen)
        {
            if (record.b_isReadListen) record.b_isRepeatListen = true;
            if (!record.b_isReadListen && !record.b_isRepeatListen) return;
            // A book is in the list once, whichever way it was chosen.
            list.RemoveAll(r => r.str_bookNum == number);
            list.Add(record);
            list.Sort((a, b) => a.bookNum.CompareTo(b.bookNum));
            return;
        }
        int at = list.FindIndex(r => r.str_bookNum == number);
        if (at >= 0) list.RemoveAt(at);
    }
}

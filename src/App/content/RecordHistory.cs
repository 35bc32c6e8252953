namespace Container.InfoSystem;

/// <summary>A book's two recording slots: which hold a recording, which are chosen for repeat listening, and their icons. Copied on assignment.</summary>
public struct RecordHistory
{
    public RecordHistory()
    {
    }

    public bool b_isExistFile1;
    public bool b_isListenFile1;
    public bool b_isExistFile2;
    public bool b_isListenFile2;

    public string str_bookNum = "";
    public string str_bookSno = "";
    public int bookNum;

    /// <summary>Slot 1's icons as stored: each index preceded by "/", for example /3/0/5.</summary>
    public string file1_iconNumList = "";

    /// <summary>Slot 2's icons, in the same form.</summary>
    public string file2_iconNumList = "";
}

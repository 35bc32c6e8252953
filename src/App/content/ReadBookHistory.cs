namespace Container.InfoSystem;

/// <summary>A read book as the collection shows it and the repeat-listening list plays it; copied on assignment.</summary>
public struct ReadBookHistory
{
    public ReadBookHistory()
    {
    }

    /// <summary>The server's read list has a listening record of the book.</summary>
    public bool b_isReadListen;

    /// <summary>The book is chosen for repeat listening.</summary>
    public bool b_isRepeatListen;

    /// <summary>The server's read list has a reading-together record of the book.</summary>
    public bool b_isReadTogether;

    /// <summary>Never set; reading together is not repeated.</summary>
    public bool b_isRepeatTogehter;

    public string str_bookNum = "";

    public int bookNum;
}

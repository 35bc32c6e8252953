/*
 * Builds one row per read book and handles the select-all box over these rows.
 * StartMyPocketCollect makes the rows from RowBooks, whose cached order also feeds RowBookSnos, so
 * a row index means the same book in both. Each PocketItemHolder keeps its own tick, while the
 * chosen books live in the repeat list that ReadBookRepeatList edits. A tick on a single card
 * arrives from PocketItem through Instance and CountItemToggle; the select-all box walks the
 * holders directly.
 */
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The read-book collection: one row per book of the user's read list that the content list knows, tickable when
/// the user listened to it; ticked books are heard one after another.
/// </summary>
public sealed class MyPocketCollectController : StoryCollectController
{
    public static MyPocketCollectController? Instance { get; private set; }

    public RectTransform? mPocketCollectContent;
    public GameObject? gbj_pocketTotalOn;
    public GameObject? gbj_pocketTotalOff;

    public readonly List<PocketItemHolder> mPocketItemHolderList = [];

    List<BookData>? _rowBooks;

    protected override GameObject? TotalOn => gbj_pocketTotalOn;
    protected override GameObject? TotalOff => gbj_pocketTotalOff;
    protected override RectTransform? Content => mPocketCollectContent;
    protected override int CountDigits => 2;
    protected override MainEnumType.EMyCollectType CollectType => MainEnumType.EMyCollectType.POCKET;

    protected override void Awake()
    {
        Instance = this;
        gbj_root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears Instance only if it still points here, so a newer controller that took it over in
        // Awake stays reachable.
        if (Instance == this) Instance = null;
    }

    public override IReadOnlyList<string> RowBookSnos() => RowBooks().Select(b => b.bookSno).ToList();

    /// <summary>
    /// The read list's books in its order, once each, without the books the content list does not have: those
    /// have no thumbnail or content to play and would play another book in their place.
    /// </summary>
    List<BookData> RowBooks()
    {
        // The first call fixes the list for this controller's lifetime, so the book info has to be
        // loaded before it.
        if (_rowBooks != null) return _rowBooks;
        var books = BookInfoManager.Instance;
        var known = new HashSet<string>((books?.CommonInfo?.bookList ?? []).Where(b => b != null).Select(b => b.bookSno), StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        _rowBooks = [];
        foreach (var book in books?.ReadbookInfo?.bookList ?? [])
        {
            if (book == null || string.IsNullOrEmpty(book.bookSno)) continue;
            if (!known.Contains(book.bookSno))
            {
                Debug.Log("Read book left out, not in the content list : " + book.bookSno);
                continue;
            }
            // The first of several equal entries wins: a read list A, X, A, B with only A and B in
            // the content list gives A, B.
            if (!seen.Add(book.bookSno)) continue;
            _rowBooks.Add(book);
        }
        return _rowBooks;
    }

    public void StartMyPocketCollect()
    {
        ShowPanel();
        // Existing children mean the rows are built; going on would add them twice and count their
        // books again in n_totalNumber.
        if (mPocketCollectContent == null || mPocketCollectContent.ChildCount > 0) return;
        var rows = RowBooks();
        for (int i = 0; i < rows.Count; i++)
        {
            var holder = MakeRow(i).AddComponent<PocketItemHolder>();
            holder.SetBookHolder(rows[i], i);
            mPocketItemHolderList.Add(holder);
        }
        FitContent(rows.Count);
        // Counts only books with a listening record: five rows of which three have one add 3.
        n_totalNumber += mPocketItemHolderList.Count(h => h.b_isHaveReadBook);
        Debug.Log("getTotalNumber");
    }

    /// <summary>The select-all box: ticks every book that can be ticked, or unticks all.</summary>
    public void OnValueChangedTotalToggle(bool isOn)
    {
        Debug.Log("Total Toggle isOn : " + (isOn ? "True" : "False"));
        if (b_isItemToggleOn) return;
        SoundManager.Instance?.Play(AudioClipType.touch);
        b_isTotalToggleOn = true;
        int count = 0;
        foreach (var row in mPocketItemHolderList)
        {
            if (!row.b_isHaveReadBook) continue;
            if (isOn)
            {
                // A row already ticked is skipped here but still counted below, so count ends as
                // the full number of ticked rows.
                if (!row.IsCheckMyItem) row.RefreshMyReadBookHistory(true);
                // A row out of view may have no item; its mark is enough, as FillItem copies it
                // into the next item borrowed.
                if (row.MyITem is { } item)
                {
                    item.b_toggleIsOn = true;
                    item.ChangeToggleOnOff(true);
                }
                row.IsCheckMyItem = true;
                count++;
            }
            else
            {
                row.IsCheckMyItem = false;
                row.RefreshMyReadBookHistory(false);
                if (row.MyITem is { } item)
                {
                    item.b_toggleIsOn = false;
                    item.ChangeToggleOnOff(false);
                }
            }
        }
        nSelect_Count = count;
        // With no tickable book both numbers are 0, and the count > 0 test keeps the box off.
        ShowTotal(isOn && count > 0 && count >= n_totalNumber);
        inputTotalCountText(nSelect_Count);
        b_isTotalToggleOn = false;
    }

    protected override void LogCountText(int count) => Debug.Log("inputTotalCountText ntext : " + count);

    protected override void LogItemToggle(bool isPlus) => Debug.Log("CountItemToggle isPlus : " + (isPlus ? "True" : "False"));

    protected override void RefreshRowThumbnail(int index)
    {
        if (index >= 0 && index < mPocketItemHolderList.Count) mPocketItemHolderList[index].RefreshThumbnail();
    }
}

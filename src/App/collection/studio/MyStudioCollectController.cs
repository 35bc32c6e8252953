/*
 * Builds the recording collection's rows and handles the select-all box over their recording
 * slots. Rows depend on a scan of the recording folder, which runs as a task, so
 * StartMyStudioCollect only starts the BuildRows coroutine, and that waits for the result before
 * making any row. Each StoryItemHolder then carries two flags for existing recordings and two
 * marks for chosen ones. Totals and counts are in recordings, not books. Clicks on a single folder
 * come from StoryItem through Instance and CountItemToggle.
 */
using System.Collections;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The recording collection: one row per book of the collection with its two recording slots; each slot that holds
/// a playable recording can be chosen, and the chosen recordings are heard book after book.
/// </summary>
public sealed class MyStudioCollectController : StoryCollectController
{
    public static MyStudioCollectController? Instance { get; private set; }

    public RectTransform? mStoryCollectContent;
    public GameObject? gbj_storyTotalOn;
    public GameObject? gbj_storyTotalOff;

    public readonly List<StoryItemHolder> mStoryItemHolderList = [];

    Task<RecordingFileCheck>? _files;
    List<BookContentsData>? _rowBooks;
    Coroutine? _building;

    protected override GameObject? TotalOn => gbj_storyTotalOn;
    protected override GameObject? TotalOff => gbj_storyTotalOff;
    protected override RectTransform? Content => mStoryCollectContent;
    protected override int CountDigits => 3;
    protected override MainEnumType.EMyCollectType CollectType => MainEnumType.EMyCollectType.MYSTUDIO;

    protected override void Awake()
    {
        Instance = this;
        gbj_root?.SetActive(false);
        // Starts the scan early when this collection is the one selected; otherwise
        // StartMyStudioCollect starts it on opening.
        if (UserInfoManager.Instance?.MyCollectType == MainEnumType.EMyCollectType.MYSTUDIO) _files = RecordingFileCheck.ScanAsync();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override IReadOnlyList<string> RowBookSnos() => RowBooks().Select(b => b.bookSno).ToList();

    List<BookContentsData> RowBooks()
    {
        if (_rowBooks != null) return _rowBooks;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // seen.Add is false for a repeated bookSno, so the first entry stays. The filter changes
        // seen as it runs, and ToList makes it run just once.
        _rowBooks = (BookInfoManager.Instance?.CommonInfo?.bookList ?? [])
            .Where(b => b != null && !string.IsNullOrEmpty(b.bookSno) && seen.Add(b.bookSno)).ToList();
        return _rowBooks;
    }

    public void StartMyStudioCollect()
    {
        ShowPanel();
        Debug.Log("SetMyStoryCollectHolder");
        if (mStoryCollectContent == null) return;
        // While the scan is awaited there are no children yet, so _building is what stops a second
        // call from building the rows twice.
        if (mStoryCollectContent.ChildCount > 0 || _building != null)
        {
            Debug.Log("Item is Already Set");
            return;
        }
        _files ??= RecordingFileCheck.ScanAsync();
        _building = StartCoroutine(BuildRows(_files));
    }

    /// <summary>The rows, once the recording folder has been read (it is read while the first thumbnails load).</summary>
    IEnumerator BuildRows(Task<RecordingFileCheck> files)
    {
        while (!files.IsCompleted) yield return null;
        // Result would throw for a failed task, so the rows then get null in place of a check.
        var check = files.IsCompletedSuccessfully ? files.Result : null;
        var rows = RowBooks();
        for (int i = 0; i < rows.Count; i++)
        {
            var holder = MakeRow(i).AddComponent<StoryItemHolder>();
            holder.SetBookHolder(rows[i], i, check);
            mStoryItemHolderList.Add(holder);
        }
        FitContent(rows.Count);
        // A book adds 0, 1 or 2: three books with two, one and no recordings add 3.
        foreach (var row in mStoryItemHolderList)
            n_totalNumber += (row.b_isHaveRecordFile1 ? 1 : 0) + (row.b_isHaveRecordFile2 ? 1 : 0);
        _building = null;
    }

    /// <summary>The select-all box: chooses every recording, or lets all go.</summary>
    public void OnValueChangedTotalToggle(bool isOn)
    {
        if (b_isItemToggleOn) return;
        SoundManager.Instance?.Play(AudioClipType.touch);
        b_isTotalToggleOn = true;
        int count = 0;
        foreach (var row in mStoryItemHolderList)
        {
            // Slots chosen earlier count too, so the sum is the number of recordings in all rows,
            // whichever way the box went; it is set to 0 below when letting go.
            count += SelectSlot(row, true, row.b_isHaveRecordFile1, isOn);
            count += SelectSlot(row, false, row.b_isHaveRecordFile2, isOn);
        }
        nSelect_Count = isOn ? count : 0;
        ShowTotal(isOn && count > 0);
        inputTotalCountText(nSelect_Count);
        b_isTotalToggleOn = false;
    }

    /// <summary>Selects or lets go one slot of a row for select all; 1 when the slot holds a recording.</summary>
    static int SelectSlot(StoryItemHolder row, bool isFolder1, bool exists, bool isOn)
    {
        if (!exists) return 0;
        bool ticked = isFolder1 ? row.IsCheckMyItem1 : row.IsCheckMyItem2;
        // Only a slot whose mark differs from the wanted state is touched. With slot 1 chosen and
        // slot 2 not, select all changes slot 2 alone, yet both return 1.
        if (isOn && !ticked)
        {
            SetMark(row, isFolder1, true);
            row.RefreshMyListenRecordHistory(isFolder1, true);
            row.OnOffListenFolder(true);
        }
        else if (!isOn && ticked)
        {
            SetMark(row, isFolder1, false);
            row.OnOffListenFolder(false);
            row.RefreshMyListenRecordHistory(isFolder1, false);
        }
        return 1;
    }

    static void SetMark(StoryItemHolder row, bool isFolder1, bool isOn)
    {
        if (isFolder1) row.IsCheckMyItem1 = isOn;
        else row.IsCheckMyItem2 = isOn;
    }

    protected override void RefreshRowThumbnail(int index)
    {
        // The list stays empty until the scan is done, so an index that comes earlier is ignored.
        if (index >= 0 && index < mStoryItemHolderList.Count) mStoryItemHolderList[index].RefreshThumbnail();
    }
}

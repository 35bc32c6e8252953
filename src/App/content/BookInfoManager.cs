using System.Collections;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.InfoSystem;

/// <summary>
/// The one place that knows the books: the content collection with every book's resources, the read-book list,
/// the current book with its resource answers and content file, and the lookups the screens need. It fetches the
/// current book's archive and hands the ready book to the screen that waits for it.
/// </summary>
public sealed class BookInfoManager : Component
{
    public static BookInfoManager? Instance { get; private set; }

    public const string PEMI = FileUtility.PEMI;
    public const string LUMO = FileUtility.LUMO;

    /// <summary>Opacity of the loading overlay over a book's download.</summary>
    public const float DOWNLOAD_LOADING_ALPHA = 0.7f;

    /// <summary>The popup code when the current book has no archive to fetch.</summary>
    public const string NO_ARCHIVE_CODE = "ASSET_BOOK";

    public ReedBookInfo? ReadbookInfo;

    /// <summary>The content collection; the request manager stores its answer here.</summary>
    public CommonBookContentsInfo? commonInfo;

    public CommonBookContentsInfo? CommonInfo
    {
        get => commonInfo;
        set => commonInfo = value;
    }

    /// <summary>The resource answers received for the current book, in arrival order.</summary>
    public List<ResourceData> BookAssetDataList = [];

    /// <summary>The current book's content file, or null before it is loaded (or when it could not be read).</summary>
    public PeluBookJsonData? PeluBookJsonData;

    public BookContentsData? myBookInfo;

    /// <summary>The current book, or null.</summary>
    public BookContentsData? MyBookInfo => myBookInfo;

    public MainEnumType.EStoryBookType StoryBookType = MainEnumType.EStoryBookType.LISTEN;

    public MainEnumType.EBookAssetDownLoadType downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;

    /// <summary>The holiday narrations loaded so far; never emptied.</summary>
    public readonly List<AudioClip> ac_list = [];

    /// <summary>The current book's vocabulary cards; empty when there is no content file.</summary>
    public List<StorycardTextList> mStorycardTextList = [];

    public bool b_isBookAssetFinish;
    public bool b_IsResourceDownload;

    /// <summary>Grows with every change of the current book, so callbacks of an earlier one are told apart.</summary>
    int n_bookGeneration;
    Coroutine? co_waitBookAsset;

    static readonly List<Action> list_mainScreenReady = [];
    static readonly List<Action> list_storyScreenReady = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The AR main screen joins while it lives: its <c>OnFinishBookContentsDownload</c> runs when the book of a found
    /// page is ready. Returns the leave action.
    /// </summary>
    public static Action JoinMainScreen(Action onFinishBookContentsDownload) => Join(list_mainScreenReady, onFinishBookContentsDownload);

    /// <summary>The Listen and Together screen joins while it lives: it is called when the next book of a repeat list is ready.</summary>
    public static Action JoinStoryScreen(Action onFinishBookContentsDownload) => Join(list_storyScreenReady, onFinishBookContentsDownload);

    static Action Join(List<Action> listeners, Action listener)
    {
        listeners.Add(listener);
        return () => listeners.Remove(listener);
    }

    static void Notify(List<Action> listeners)
    {
        foreach (var listener in listeners.ToArray()) listener();
    }

    public void SetReedBookInfo(ReedBookInfo? info)
    {
        ReadbookInfo = info ?? new ReedBookInfo();
        Debug.Log("SetReedBookInfo");
        if (HistoryManager.Instance is { } history) history.CurrentRepeatIndex = 0;
    }

    /// <summary>Makes the book of that number (exact text) current and asks for its archive; an unknown number keeps the current book.</summary>
    public void SetMyBookInfo(string bookNumber)
    {
        Debug.Log("SetMyBookInfo bookNumber : " + bookNumber);
        var book = commonInfo?.bookList?.FirstOrDefault(b => b != null && b.bookNum == bookNumber);
        if (book != null)
        {
            if (!ReferenceEquals(book, myBookInfo)) n_bookGeneration++;
            myBookInfo = book;
        }
        else
        {
            Debug.Log("SetMyBookInfo : no book " + bookNumber + " in the content list");
        }
        GetBookResourse(PemiLumoText.RESOURCE_ASSETBOOK);
    }

    /// <summary>Requests every resource of that kind of the current book; the answers arrive through <see cref="AddBookAssetResourceDataList"/>.</summary>
    public void GetBookResourse(string resourceType)
    {
        if (myBookInfo == null) return;
        var entries = (myBookInfo.resourceList ?? []).Where(r => r != null && r.resourceType == resourceType).ToList();
        if (entries.Count == 0)
        {
            Debug.Log("GetBookResourse : " + myBookInfo.bookSno + " has no " + resourceType);
            if (resourceType == PemiLumoText.RESOURCE_ASSETBOOK) BookUnavailable(NO_ARCHIVE_CODE);
            return;
        }
        foreach (var entry in entries) _ = RequestResource(entry.url, resourceType, n_bookGeneration);
    }

    /// <summary>Sends one resource request; an archive request that brings no answer ends the wait for the book.</summary>
    async Task RequestResource(string url, string resourceType, int generation)
    {
        var requests = AsyncRequestManager.Instance;
        if (requests == null) return;
        int answersBefore = BookAssetDataList.Count;
        await requests.BookAssetExecute(url);
        // The answer, when there was one, was filed before the request's task ended.
        if (resourceType == PemiLumoText.RESOURCE_ASSETBOOK && generation == n_bookGeneration && BookAssetDataList.Count == answersBefore && myBookInfo != null)
        {
            Debug.Log("GetBookResourse : no answer for " + resourceType + " of " + myBookInfo.bookSno);
            BookUnavailable(NO_ARCHIVE_CODE);
        }
    }

    /// <summary>Files a resource answer and reacts to its kind.</summary>
    public void AddBookAssetResourceDataList(ResourceData? data)
    {
        if (data == null) return;
        BookAssetDataList.Add(data);
        switch (data.resourceType)
        {
            case PemiLumoText.RESOURCE_ASSETBOOK:
                DoAssetDownload(data);
                break;
            case PemiLumoText.RESOURCE_LISTENING:
            case PemiLumoText.RESOURCE_TOGETHER:
            case PemiLumoText.RESOURCE_RECORDING:
                b_IsResourceDownload = true;
                break;
        }
    }

    void DoAssetDownload(ResourceData data)
    {
        Debug.Log("DoAssetDownload");
        if (myBookInfo == null)
        {
            Debug.Log("DoAssetDownload : no current book");
            return;
        }
        var downloader = Downloader.Instance;
        if (downloader == null) return;
        int generation = n_bookGeneration;
        // The wait is for the transfer starting now, not one that ended before. One waiting routine per book: a second
        // archive answer while the first transfer runs starts a second transfer, and the book is handed on once.
        b_isBookAssetFinish = false;
        co_waitBookAsset ??= StartCoroutine(WaitBookAsset());
        downloader.DownloadBookAssetExecute(FileUtility.BOOKCONTENTS_FOLDERNAME, myBookInfo.bookSno, data.url, () =>
        {
            if (generation == n_bookGeneration) b_isBookAssetFinish = true;
        }, DOWNLOAD_LOADING_ALPHA);
    }

    /// <summary>The current book will not arrive: the wait ends as a failed download, so the waiting screen goes on.</summary>
    void BookUnavailable(string popupCode)
    {
        if (Downloader.Instance is { } downloader) downloader.b_IsUnZipError = true;
        co_waitBookAsset ??= StartCoroutine(WaitBookAsset());
        b_isBookAssetFinish = true;
        if (PopupManager.Instance is { } popups && !popups.IsShow())
            popups.ShowConnectErrorPopup(popupCode);
    }

    IEnumerator WaitBookAsset()
    {
        while (!b_isBookAssetFinish) yield return null;
        co_waitBookAsset = null;
        switch (downLoadType)
        {
            case MainEnumType.EBookAssetDownLoadType.ARFound:
                if (HistoryManager.Instance is { } history) history.b_isRepeatMode = false;
                Notify(list_mainScreenReady);
                break;
            case MainEnumType.EBookAssetDownLoadType.ListenRepeat:
            case MainEnumType.EBookAssetDownLoadType.RecordingRepeat:
                if (HistoryManager.Instance is { } repeat) repeat.b_isRepeatMode = true;
                Notify(list_storyScreenReady);
                break;
        }
    }

    /// <summary>Makes a content record current; none (a missing or unreadable file) leaves no cards and no turn markers.</summary>
    public void SetPeluJsonData(PeluBookJsonData? data)
    {
        PeluBookJsonData = data;
        mStorycardTextList = data?.pelubookData?.storycardTextList?.Where(c => c != null).ToList() ?? [];
    }

    /// <summary>Loads the current book's content file from its folder and makes it current; false when there is none to read.</summary>
    public bool LoadMyBookJsonData()
    {
        if (myBookInfo == null)
        {
            Debug.Log("MyBook is null");
            SetPeluJsonData(null);
            return false;
        }
        SetPeluJsonData(FileUtility.LoadJsonDataFile(GetMyBookContentPath()));
        return PeluBookJsonData != null;
    }

    /// <summary>The current book's content file without its extension: BookContents/bookSno/bookSno.</summary>
    public string GetMyBookContentPath()
    {
        string sno = myBookInfo?.bookSno ?? throw new InvalidOperationException("no current book");
        return Path.Combine(FileUtility.GetBookFilePath(sno), FileUtility.SafeName(sno, "bookSno"));
    }

    /// <summary>The turn markers of reading together, in playing order; empty without a content file.</summary>
    public IReadOnlyList<StoryTogetherTimeList> GetStoryTogetherTimeList() =>
        PeluBookJsonData?.pelubookData?.storyTogetherTimeList?.Where(t => t != null).ToList() ?? [];

    /// <summary>A vocabulary card's picture from the current book's folder, or null.</summary>
    public Texture2D? GetMyCardImage(StorycardTextList card, int width, int height)
    {
        if (myBookInfo == null)
        {
            Debug.Log("MyBook is null");
            return null;
        }
        try
        {
            return FileUtility.UploadImageFile(FileUtility.GetCardPNGFilePath(FileUtility.GetBookFilePath(myBookInfo.bookSno), card.cardName), width, height);
        }
        catch (ArgumentException e)
        {
            Debug.Log("GetMyCardImage : " + e.Message);
            return null;
        }
    }

    /// <summary>Forgets the current book (its resource answers and content file); the lists and the activity stay.</summary>
    public void ClearMyBookInfo()
    {
        myBookInfo = null;
        PeluBookJsonData = null;
        BookAssetDataList.Clear();
        b_isBookAssetFinish = false;
        b_IsResourceDownload = false;
        n_bookGeneration++;
        if (co_waitBookAsset != null)
        {
            StopCoroutine(co_waitBookAsset);
            co_waitBookAsset = null;
        }
    }

    /// <summary>The book's thumbnail from the common content, or null. The caller owns the texture.</summary>
    public Texture2D? GetMyBookThumbnail(BookContentsData? book, int width, int height)
    {
        if (book == null)
        {
            Debug.Log("MyBook is null");
            return null;
        }
        try
        {
            return FileUtility.UploadImageFile(FileUtility.GetCommonPNGFilePath(book.bookSno), width, height);
        }
        catch (ArgumentException e)
        {
            Debug.Log("GetMyBookThumbnail : " + e.Message);
            return null;
        }
    }

    /// <summary>The current book's thumbnail.</summary>
    public Texture2D? GetMyBookThumbnail(int width, int height) => GetMyBookThumbnail(myBookInfo, width, height);

    /// <summary>Loads the current book's title narration (Pemi's at night, Lumo's by day) and passes it on; null when it is missing.</summary>
    public void GetBookNarrationClip(bool isPemi, Action<AudioClip?> callback)
    {
        if (myBookInfo == null)
        {
            Debug.Log("MyBook is null");
            callback(null);
            return;
        }
        string path;
        try
        {
            path = FileUtility.GetCommonNarrationFilePath(myBookInfo.bookSno, isPemi);
        }
        catch (ArgumentException e)
        {
            Debug.Log("GetBookNarrationClip : " + e.Message);
            callback(null);
            return;
        }
        StartCoroutine(LoadClip(path, callback));
    }

    static IEnumerator LoadClip(string path, Action<AudioClip?> callback)
    {
        var load = Task.Run(() => AudioClipLoader.FromFile(path));
        while (!load.IsCompleted) yield return null;
        var result = load.Result;
        if (!result.Ok) Debug.Log("Narration not loaded : " + path + " : " + result.Error);
        callback(result.Clip);
    }

    /// <summary>
    /// Starts loading the holiday narrations of that code for the day (Lumo) or night (Pemi) host into
    /// <see cref="ac_list"/>, which is returned at once and fills as the loads finish.
    /// </summary>
    public List<AudioClip> GetHolliNarrationClip(string holliday, bool isDay)
    {
        Debug.Log("GetHolliNarrationClip holliday : " + holliday);
        string folder;
        try
        {
            folder = FileUtility.GetHolliNarrationFilePath(holliday);
        }
        catch (ArgumentException e)
        {
            Debug.Log("GetHolliNarrationClip : " + e.Message);
            return ac_list;
        }
        if (!Directory.Exists(folder)) return ac_list;
        string mark = isDay ? LUMO : PEMI;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + FileUtility.EXTENSION_MP3, SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("GetHolliNarrationClip : " + e.Message);
            return ac_list;
        }
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            if (!name.Contains(mark, StringComparison.Ordinal)) continue;
            StartCoroutine(LoadClip(file, clip =>
            {
                if (clip == null) return;
                clip.Name = name;
                ac_list.Add(clip);
            }));
        }
        return ac_list;
    }

    /// <summary>The streaming address of that kind from the current book's resource answers, or empty.</summary>
    public string GetAudioStreamingURL(string resourceType)
    {
        Debug.Log("GetAudioStreamingURL resourceType : " + resourceType);
        if (string.IsNullOrEmpty(resourceType)) return string.Empty;
        return BookAssetDataList.FirstOrDefault(r => r.resourceType == resourceType)?.url ?? string.Empty;
    }

    /// <summary>The theme code of that kind of the current book, or empty.</summary>
    public string GetMyThemecode(string resourceType)
    {
        if (string.IsNullOrEmpty(resourceType) || myBookInfo == null) return string.Empty;
        return (myBookInfo.resourceList ?? []).FirstOrDefault(r => r != null && r.resourceType == resourceType)?.themeCode ?? string.Empty;
    }

    /// <summary>The version of the current book's archive from its latest archive answer, or empty.</summary>
    public string GetBookLastVersion() =>
        BookAssetDataList.LastOrDefault(r => r.resourceType == PemiLumoText.RESOURCE_ASSETBOOK)?.lastVersion ?? string.Empty;

    /// <summary>The book of that serial in the content list, or null.</summary>
    public BookContentsData? FindBookBySno(string bookSno) =>
        commonInfo?.bookList?.FirstOrDefault(b => b != null && b.bookSno == bookSno);
}

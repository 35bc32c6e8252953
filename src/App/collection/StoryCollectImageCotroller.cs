using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The thumbnails of the open collection, row by row, loaded a page of <see cref="LOAD_COUNT"/> at a time off the
/// main thread for the rows in view and the page after them, and let go of again when the view is far away, so
/// a long list costs a few pages of pictures. Opens the collection chosen for the screen once its first page is in.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component releases what it owns in OnDestroy, when the engine destroys it")]
public sealed class StoryCollectImageCotroller : Component
{
    public static StoryCollectImageCotroller? Instance { get; private set; }

    public const int COLLECT_THUMNAIL_WIDTH = 130;
    public const int COLLECT_THUMNAIL_HEIGHT = 156;

    /// <summary>Thumbnails per page.</summary>
    public const int LOAD_COUNT = 20;

    /// <summary>Pages kept at most; the ones farthest from the view go first.</summary>
    public const int MAX_LOADED_PAGES = 3;

    enum PageState { NotLoaded, Loading, Loaded }

    /// <summary>The thumbnails by row; null where the page is not loaded (or the book has none).</summary>
    public readonly List<Texture2D?> list_thumbnailImage = [];

    /// <summary>Shown for a book whose thumbnail is missing or cannot be decoded; set with the scene.</summary>
    public Texture2D? sp_noThumbnail;

    /// <summary>How many rows the view shows at once; the half view below it counts as in view too (its rows have items already).</summary>
    public int n_rowsInView = LOAD_COUNT;

    /// <summary>The collections; the one of <see cref="Container.InfoSystem.UserInfoManager.MyCollectType"/> is opened.</summary>
    public MyPocketCollectController? obj_pocket;
    public MyStudioCollectController? obj_studio;

    /// <summary>Raised with a row whose thumbnail arrived or was let go of.</summary>
    public event Action<int>? ThumbnailChanged;

    IReadOnlyList<string> _rows = [];
    PageState[] _pages = [];
    bool[] _noPicture = [];
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    int _firstInView;
    int _requestedPage = -1;
    Task<ThumbnailPicture.Result[]>? _loading;
    int _loadingPage = -1;
    readonly List<(int UpTo, Action Finish)> _finishes = [];

    public int RowCount => _rows.Count;

    public int LoadedPageCount => _pages.Count(p => p == PageState.Loaded);

    public bool IsLoading => _loading != null;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var type = Container.InfoSystem.UserInfoManager.Instance?.MyCollectType ?? MainEnumType.EMyCollectType.POCKET;
        StoryCollectController? collection = type == MainEnumType.EMyCollectType.MYSTUDIO ? obj_studio : obj_pocket;
        if (collection == null) return;
        Begin(collection.RowBookSnos());
        SetCommonThumbnailImage(LOAD_COUNT, startCollectView);
    }

    /// <summary>Takes the rows of the collection about to open (book serials, in row order).</summary>
    public void Begin(IReadOnlyList<string> rowBookSnos)
    {
        Drop();
        _rows = rowBookSnos;
        _pages = new PageState[(_rows.Count + LOAD_COUNT - 1) / LOAD_COUNT];
        _noPicture = new bool[_rows.Count];
        list_thumbnailImage.AddRange(Enumerable.Repeat<Texture2D?>(null, _rows.Count));
        _firstInView = 0;
    }

    void startCollectView()
    {
        Debug.Log("startCollectView");
        if (Container.InfoSystem.UserInfoManager.Instance?.MyCollectType == MainEnumType.EMyCollectType.MYSTUDIO)
            obj_studio?.StartMyStudioCollect();
        else
            obj_pocket?.StartMyPocketCollect();
    }

    /// <summary>Loads the pages that hold the rows below <paramref name="count"/>, then runs <paramref name="finish"/> (on a later frame).</summary>
    public void SetCommonThumbnailImage(int count, Action? finish)
    {
        int upTo = Math.Min(count, _rows.Count);
        if (finish != null) _finishes.Add((upTo, finish));
        Pump();
    }

    /// <summary>The thumbnail of a row, the no-picture picture when its book has none, or null while its page is not loaded (it is then asked for).</summary>
    public Texture2D? GetMyCommonThumbnail(int index)
    {
        if (index < 0 || index >= _rows.Count) return null;
        int page = index / LOAD_COUNT;
        if (_pages[page] != PageState.Loaded)
        {
            if (_pages[page] == PageState.NotLoaded) _requestedPage = page;
            return null;
        }
        return _noPicture[index] ? sp_noThumbnail : list_thumbnailImage[index];
    }

    /// <summary>
    /// The collection's vertical scroll position changed (1 at the top, 0 at the bottom): the rows in view follow
    /// it, their pages are loaded and pages far from them are let go of.
    /// </summary>
    public void OnValuedScrollBar(float value)
    {
        int hidden = Math.Max(0, _rows.Count - n_rowsInView);
        _firstInView = (int)MathF.Round((1f - Math.Clamp(value, 0f, 1f)) * hidden);
        Pump();
    }

    protected override void LateUpdate() => Pump();

    void Pump()
    {
        if (_loading is { IsCompleted: true } done) TakeLoadedPage(done);
        RunFinishes();
        if (_loading != null || _pages.Length == 0) return;
        int next = NextPageToLoad();
        if (next < 0) return;
        DropFarPages(next);
        StartLoading(next);
    }

    /// <summary>The pages the finish actions wait for, then the page asked for by an item, then the view's pages and the one after.</summary>
    int NextPageToLoad()
    {
        foreach (var (upTo, _) in _finishes)
            for (int page = 0; page * LOAD_COUNT < upTo; page++)
                if (_pages[page] == PageState.NotLoaded) return page;
        if (_requestedPage >= 0 && _requestedPage < _pages.Length && _pages[_requestedPage] == PageState.NotLoaded && IsNearView(_requestedPage))
            return _requestedPage;
        var (first, last) = ViewPages();
        for (int page = first; page <= Math.Min(last + 1, _pages.Length - 1); page++)
            if (_pages[page] == PageState.NotLoaded) return page;
        return -1;
    }

    (int First, int Last) ViewPages()
    {
        int first = Math.Clamp(_firstInView, 0, Math.Max(0, _rows.Count - 1));
        int last = Math.Clamp(_firstInView + n_rowsInView + n_rowsInView / 2 - 1, 0, Math.Max(0, _rows.Count - 1));
        return (first / LOAD_COUNT, last / LOAD_COUNT);
    }

    bool IsNearView(int page)
    {
        var (first, last) = ViewPages();
        return page >= first - 1 && page <= last + 1;
    }

    /// <summary>Makes room for one more page: drops the loaded pages farthest from the view, never a page in view.</summary>
    void DropFarPages(int incoming)
    {
        var (first, last) = ViewPages();
        while (LoadedPageCount + 1 > MAX_LOADED_PAGES)
        {
            int far = -1, farDistance = 0;
            for (int page = 0; page < _pages.Length; page++)
            {
                if (_pages[page] != PageState.Loaded || page == incoming) continue;
                int distance = page < first ? first - page : page > last ? page - last : 0;
                if (distance > farDistance) (far, farDistance) = (page, distance);
            }
            if (far < 0) return;
            DropPage(far);
        }
    }

    void DropPage(int page)
    {
        _pages[page] = PageState.NotLoaded;
        for (int row = page * LOAD_COUNT; row < Math.Min(_rows.Count, (page + 1) * LOAD_COUNT); row++)
        {
            var texture = list_thumbnailImage[row];
            list_thumbnailImage[row] = null;
            ThumbnailChanged?.Invoke(row);
            texture?.Dispose();
        }
    }

    void StartLoading(int page)
    {
        _pages[page] = PageState.Loading;
        _loadingPage = page;
        if (_requestedPage == page) _requestedPage = -1;
        int from = page * LOAD_COUNT, to = Math.Min(_rows.Count, from + LOAD_COUNT);
        var books = new string[to - from];
        for (int i = 0; i < books.Length; i++) books[i] = _rows[from + i];
        _loading = Task.Run(() =>
        {
            var results = new ThumbnailPicture.Result[books.Length];
            Parallel.For(0, books.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 },
                i => results[i] = ThumbnailPicture.Load(books[i], COLLECT_THUMNAIL_WIDTH, COLLECT_THUMNAIL_HEIGHT));
            return results;
        });
    }

    void TakeLoadedPage(Task<ThumbnailPicture.Result[]> done)
    {
        int page = _loadingPage;
        _loading = null;
        _loadingPage = -1;
        ThumbnailPicture.Result[] results;
        try
        {
            results = done.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log("Thumbnail page " + page + " not loaded : " + e.Message);
            results = [];
        }
        int from = page * LOAD_COUNT, to = Math.Min(_rows.Count, from + LOAD_COUNT);
        for (int row = from; row < to; row++)
        {
            int i = row - from;
            var result = i < results.Length ? results[i] : new ThumbnailPicture.Result(null, "not loaded");
            if (result.Rgba is { } rgba)
            {
                list_thumbnailImage[row] = new Texture2D(COLLECT_THUMNAIL_WIDTH, COLLECT_THUMNAIL_HEIGHT, rgba)
                {
                    Name = "thumbnail_" + _rows[row],
                    ReleasePixelsAfterUpload = true,
                };
            }
            else
            {
                _noPicture[row] = true;
                // One line per book and screen, however often its page comes and goes.
                if (_reported.Add(_rows[row]))
                    Debug.Log((result.Problem == ThumbnailPicture.MISSING ? "Thumbnail missing : " : "Thumbnail not decodable : ") + _rows[row]
                        + (result.Problem == ThumbnailPicture.MISSING ? "" : " : " + result.Problem));
            }
        }
        _pages[page] = PageState.Loaded;
        for (int row = from; row < to; row++) ThumbnailChanged?.Invoke(row);
    }

    void RunFinishes()
    {
        for (int i = 0; i < _finishes.Count; i++)
        {
            var (upTo, finish) = _finishes[i];
            bool ready = true;
            for (int page = 0; page * LOAD_COUNT < upTo; page++)
                if (_pages[page] != PageState.Loaded) ready = false;
            if (!ready) continue;
            _finishes.RemoveAt(i--);
            finish();
        }
    }

    /// <summary>Lets go of every thumbnail and asks the engine to free what nothing uses any more.</summary>
    public void OnDestroyThumbnailList()
    {
        Debug.Log("OnDestroyDic");
        Drop();
        Resources.UnloadUnusedAssets();
    }

    void Drop()
    {
        foreach (var texture in list_thumbnailImage) texture?.Dispose();
        list_thumbnailImage.Clear();
        _rows = [];
        _pages = [];
        _noPicture = [];
        _finishes.Clear();
        _requestedPage = -1;
        // A page still decoding is dropped when it arrives: nothing waits for it any more.
        _loading = null;
        _loadingPage = -1;
    }

    protected override void OnDestroy()
    {
        Drop();
        if (Instance == this) Instance = null;
    }
}

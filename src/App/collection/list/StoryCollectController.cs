using System.Numerics;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// What the two collections share: the panel, the scrolling grid of rows, the select-all box and the count of
/// ticked entries, the listen button that plays the ticked entries one after another, and the close button.
/// </summary>
public abstract class StoryCollectController : Component
{
    /// <summary>The grid of rows, in canvas units.</summary>
    public const int COLUMNS = 2;
    public const float CELL_WIDTH = 566, CELL_HEIGHT = 176, GAP_X = 20, PITCH_Y = 190;

    /// <summary>The collection panel; hidden when the screen is created.</summary>
    public GameObject? gbj_root;

    /// <summary>The list's viewport: its rectangle decides which rows are on screen.</summary>
    public RectTransform? cam_storyCollect;

    public ScrollRect? obj_scroll;

    /// <summary>The select-all box; its check picture is the on face.</summary>
    public Toggle? tg_total;

    public Text? txt_count;

    /// <summary>Shown instead of the list when it has no rows.</summary>
    public GameObject? gbj_empty;

    public StoryCollectImageCotroller? obj_images;

    public int nSelect_Count;
    public int n_totalNumber;
    public bool b_isTotalToggleOn;
    public bool b_isItemToggleOn;

    Action? _leaveBackKey;
    Action<int>? _thumbnailListener;

    public int NSelect_Count => nSelect_Count;

    protected abstract GameObject? TotalOn { get; }
    protected abstract GameObject? TotalOff { get; }

    /// <summary>The scrolling column the rows are made in.</summary>
    protected abstract RectTransform? Content { get; }

    /// <summary>Digits of the count text.</summary>
    protected abstract int CountDigits { get; }

    protected abstract MainEnumType.EMyCollectType CollectType { get; }

    /// <summary>The serials of the books the rows will show, in row order.</summary>
    public abstract IReadOnlyList<string> RowBookSnos();

    /// <summary>The row of that index shows its thumbnail anew (it arrived or was let go of).</summary>
    protected abstract void RefreshRowThumbnail(int index);

    protected override void OnEnable()
    {
        _leaveBackKey = PlatformManager.JoinBackKey(PemiLumoText.SCENE_STORYCOLLECT + "/" + CollectType, OnClickXButton);
        obj_scroll?.OnValueChanged.AddListener(OnScrolled);
        if (obj_images != null)
        {
            _thumbnailListener = RefreshRowThumbnail;
            obj_images.ThumbnailChanged += _thumbnailListener;
        }
    }

    protected override void OnDisable()
    {
        _leaveBackKey?.Invoke();
        _leaveBackKey = null;
        obj_scroll?.OnValueChanged.RemoveListener(OnScrolled);
        if (_thumbnailListener != null && obj_images != null) obj_images.ThumbnailChanged -= _thumbnailListener;
        _thumbnailListener = null;
    }

    void OnScrolled(Vector2 position) => obj_images?.OnValuedScrollBar(position.Y);

    /// <summary>Shows the panel with the select-all box off and the count at zero.</summary>
    protected void ShowPanel()
    {
        gbj_root?.SetActive(true);
        ShowTotal(false);
        inputTotalCountText(0);
    }

    /// <summary>Switches the select-all box's faces only; the select-all handler does not run.</summary>
    protected void ShowTotal(bool isOn)
    {
        tg_total?.SetIsOnWithoutNotify(isOn);
        TotalOn?.SetActive(isOn);
        TotalOff?.SetActive(!isOn);
    }

    public void inputTotalCountText(int count)
    {
        string text = count.ToString(new string('0', CountDigits), System.Globalization.CultureInfo.InvariantCulture);
        LogCountText(count);
        if (txt_count != null) txt_count.Value = text;
    }

    protected virtual void LogCountText(int count)
    {
    }

    /// <summary>One entry was ticked (true) or unticked (false) by hand.</summary>
    public void CountItemToggle(bool isPlus)
    {
        if (b_isTotalToggleOn) return;
        b_isItemToggleOn = true;
        LogItemToggle(isPlus);
        if (isPlus)
        {
            nSelect_Count++;
            if (nSelect_Count >= n_totalNumber) ShowTotal(true);
        }
        else
        {
            nSelect_Count--;
            ShowTotal(false);
        }
        inputTotalCountText(nSelect_Count);
        b_isItemToggleOn = false;
    }

    protected virtual void LogItemToggle(bool isPlus)
    {
    }

    /// <summary>Plays the ticked entries one after another on the story screen, or says that none is ticked.</summary>
    public void OnClickListenBtn()
    {
        SoundManager.Instance?.Play(AudioClipType.touch);
        bool isStory = CollectType == MainEnumType.EMyCollectType.MYSTUDIO;
        if (nSelect_Count <= 0)
        {
            PopupManager.Instance?.ShowCollectNoSelectPopup(isStory);
            return;
        }
        if (BookInfoManager.Instance is { } books)
        {
            books.downLoadType = isStory ? MainEnumType.EBookAssetDownLoadType.RecordingRepeat : MainEnumType.EBookAssetDownLoadType.ListenRepeat;
            books.StoryBookType = isStory ? MainEnumType.EStoryBookType.REPEAT_MYSTUDIO : MainEnumType.EStoryBookType.REPEAT_LISTENING;
        }
        if (HistoryManager.Instance is { } history)
        {
            history.b_isRepeatMode = true;
            // A run starts at its first entry, whether or not a read-book list came in since the last run.
            history.CurrentRepeatIndex = 0;
        }
        PemiLumoSceneManager.Instance?.loadListenNTogetherScene();
    }

    /// <summary>Leaves for the camera view: the thumbnails and both repeat lists go.</summary>
    public void OnClickXButton()
    {
        gbj_root?.SetActive(false);
        obj_images?.OnDestroyThumbnailList();
        HistoryManager.Instance?.ClearHistory();
        PemiLumoSceneManager.Instance?.loadARMainScene(MainEnumType.EARMainViewType.AR);
        if (BookInfoManager.Instance is { } books) books.downLoadType = MainEnumType.EBookAssetDownLoadType.ARFound;
    }

    /// <summary>A row's object in the grid, at its place by index.</summary>
    protected GameObject MakeRow(int index)
    {
        var go = new GameObject("row_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), Content);
        var rt = go.Transform;
        rt.Anchor = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(CELL_WIDTH, CELL_HEIGHT);
        rt.LocalScale = Vector2.One;
        rt.AnchoredPosition = new Vector2(index % COLUMNS * (CELL_WIDTH + GAP_X), -(index / COLUMNS) * PITCH_Y);
        return go;
    }

    /// <summary>Sizes the scrolling column to its rows, shows the empty notice when there are none, and starts at the top.</summary>
    protected void FitContent(int rows)
    {
        if (Content != null)
        {
            int lines = (rows + COLUMNS - 1) / COLUMNS;
            Content.SizeDelta = new Vector2(Content.SizeDelta.X, Math.Max(0, lines * PITCH_Y - (PITCH_Y - CELL_HEIGHT)));
        }
        gbj_empty?.SetActive(rows == 0);
        if (obj_scroll != null) obj_scroll.VerticalNormalizedPosition = 1f;
        if (obj_images != null && cam_storyCollect != null)
            obj_images.n_rowsInView = COLUMNS * ((int)MathF.Ceiling(cam_storyCollect.Size.Y / PITCH_Y) + 1);
    }
}

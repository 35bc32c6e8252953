/*
 * Runs one screen for several activities, chosen by BookInfoManager's StoryBookType. Start shows
 * the matching view; a single book goes straight to OnActiveStoryBookView, while a repeat list is
 * first requested from HistoryManager and goes on when OnFinishBookContentsDownload runs in repeat
 * mode. From there startAudioStreaming obtains the address, starts the player and shows the theme
 * figure. The ready callbacks raise b_isOnActiveAudio, which lets Update look for the child's
 * turns. The back question goes by downLoadType instead, both for what to pause and for where to
 * leave to.
 */
using System.Collections;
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
/// The Listen and Together screen: streams a book's narration for listening or for reading together (with
/// the child's turns marked on the progress bar and a prompt at each), plays the repeat lists of read books
/// and of recordings, and offers the light overlay, the vocabulary popup and the back question.
/// </summary>
public sealed class ListenNTogetherUIController : Component
{
    public static ListenNTogetherUIController? Instance { get; private set; }

    public const string PEMI_01 = "PEMI_01";
    public const string PEMI_02 = "PEMI_02";
    public const string PEMI_03 = "PEMI_03";
    public const string PEMI_04 = "PEMI_04";
    public const string PEMI_05 = "PEMI_05";
    public const string PEMI_06 = "PEMI_06";
    public const string LUMO_01 = "LUMO_01";
    public const string LUMO_02 = "LUMO_02";
    public const string LUMO_03 = "LUMO_03";
    public const string LUMO_04 = "LUMO_04";
    public const string LUMO_05 = "LUMO_05";

    /// <summary>How long the child's prompt stays up, in real seconds.</summary>
    public const float TOGETHER_TEXT_DELAY = 3f;
    public const float TEXT_FADE_IN = 0.2f;
    public const float TEXT_FADE_OUT = 1f;
    public const float LIGHT_FADE = 1f;
    public const float LIGHT_ON_ALPHA = 0.8f;

    public GameObject? gbj_listenView;
    public GameObject? gbj_togetherView;
    public RawImage? rI_storyBookThumbnail;
    public List<StoryTogetherTimeList> mStoryTogetherTimeList = [];
    public List<RectTransform> rt_markerList = [];
    /// <summary>
    /// Start of each turn in seconds, in the order of mStoryTogetherTimeList; entry i belongs to
    /// marker i.
    /// </summary>
    public List<float> f_timeList = [];
    public RectTransform? rt_timeListParent;
    public CanvasGroup? gbj_light;
    public GameObject? gbj_lightRoot;
    public GameObject? gbj_back;
    public GameObject? gbj_light_on;
    public GameObject? gbj_light_off;
    public GameObject? gbj_vocaDicPopup;
    public string str_streamingURL = "";
    public GameObject? obj_recordFilePlayer;
    public Text? txt_together;
    public CanvasGroup? cg_textBox;
    /// <summary>
    /// The running prompt, kept until its fade-out is over, which is later than the fall of
    /// b_isShowText.
    /// </summary>
    private Coroutine? _textRoutine;
    /// <summary>
    /// Raised when a player is ready and lowered by CloseAudio; pausing leaves it raised.
    /// </summary>
    public bool b_isOnActiveAudio;
    /// <summary>
    /// While raised, further prompts are ignored and the vocabulary popup cannot be toggled.
    /// </summary>
    public bool b_isShowText;
    public string currentThemeCode = "";
    public GameObject? currentThemeAni;
    public RectTransform? rt_listenHandle;
    public RectTransform? rt_togetherHandle;
    public GameObject? gbj_bookShelfPemi;
    public GameObject? gbj_bookShelfLumo;
    public GameObject? gbj_listenViewAni;
    public GameObject? gbj_togetherViewAni;
    public GameObject? gbj_Pemi01, gbj_Pemi02, gbj_Pemi03, gbj_Pemi04, gbj_Pemi05;
    public GameObject? gbj_Lumo01, gbj_Lumo02, gbj_Lumo03, gbj_Lumo04, gbj_Lumo05;
    /// <summary>
    /// Remembers that the back question interrupted the narration, so that staying resumes only
    /// what was playing before; b_isRecordFilePlay does the same for recordings.
    /// </summary>
    public bool b_isStreamingPlay;
    public bool b_isRecordFilePlay;
    public bool b_isShowVocaDic;

    /// <summary>The screen's own streaming player and its panel (given by the scene).</summary>
    public StreamingAudioPlayer? obj_streamingPlayer;

    private Tween? _lightTween;
    private Action? _leaveStoryScreen;
    private Action? _leaveBackKey;

    public string CurrentThemeCode => currentThemeCode;

    public GameObject? CurrentThemeAni => currentThemeAni;

    /// <summary>
    /// Without a manager the screen behaves as plain listening.
    /// </summary>
    private static MainEnumType.EStoryBookType StoryBookType => BookInfoManager.Instance?.StoryBookType ?? MainEnumType.EStoryBookType.LISTEN;

    /// <summary>
    /// The player's current control comes first; the basic panel stands in while there is none.
    /// </summary>
    private AudioControlPanel? Panel => obj_streamingPlayer?.MyControl ?? obj_streamingPlayer?.obj_basicControls;

    protected override void Awake()
    {
        Instance = this;
        foreach (var marker in rt_markerList) marker.GameObject.SetActive(false);
        obj_recordFilePlayer?.SetActive(false);
        // Both joins return the action that undoes them; OnDestroy must call these, or the manager
        // would go on calling a destroyed screen.
        _leaveStoryScreen = BookInfoManager.JoinStoryScreen(OnFinishBookContentsDownload);
        _leaveBackKey = PlatformManager.JoinBackKey(PemiLumoText.SCENE_LISTENNTOGETHER, OnClickBackButton);
    }

    protected override void OnDestroy()
    {
        _leaveStoryScreen?.Invoke();
        _leaveBackKey?.Invoke();
        _lightTween?.Cancel();
        // Another screen may have taken the slot in its Awake before this one is destroyed, so
        // only its own entry is cleared.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        b_isShowVocaDic = false;
        if (rI_storyBookThumbnail != null)
        {
            rI_storyBookThumbnail.Texture = null;
            rI_storyBookThumbnail.Color = Color.Black;
        }
        gbj_listenView?.SetActive(false);
        gbj_togetherView?.SetActive(false);
        // A duration of zero also leaves the two light buttons untouched; OnActiveStoryBookView
        // sets them later.
        OnClickLightButton(false, duration: 0);

        var type = StoryBookType;
        switch (type)
        {
            case MainEnumType.EStoryBookType.LISTEN or MainEnumType.EStoryBookType.REPEAT_LISTENING or MainEnumType.EStoryBookType.REPEAT_MYSTUDIO:
                gbj_listenView?.SetActive(true);
                break;
            case MainEnumType.EStoryBookType.TOGETHER:
                gbj_togetherView?.SetActive(true);
                break;
        }
        switch (type)
        {
            case MainEnumType.EStoryBookType.REPEAT_LISTENING:
                // Returns without starting any audio: the list's story starts from
                // OnFinishBookContentsDownload.
                HistoryManager.Instance?.SetMyRepeatBookInfoList(0);
                return;
            case MainEnumType.EStoryBookType.REPEAT_MYSTUDIO:
                HistoryManager.Instance?.SetMyRepeatRecordList();
                return;
        }
        OnActiveStoryBookView(type);
    }

    /// <summary>A book of a repeat list has its assets: its content file is read, and its story starts.</summary>
    public void OnFinishBookContentsDownload()
    {
        Debug.Log("OnFinishBookContentsDownload");
        // After a failed unpacking neither the content file is read nor the story started.
        if (Downloader.Instance is { b_IsUnZipError: true }) return;
        if (BookInfoManager.Instance is { MyBookInfo: not null } books)
        {
            Debug.Log("jsonDataPath : " + books.GetMyBookContentPath());
            books.LoadMyBookJsonData();
        }
        // Outside repeat mode the story was already started by Start, so only the content data is
        // reloaded here.
        if (HistoryManager.Instance is { b_isRepeatMode: true }) OnActiveStoryBookView(StoryBookType);
    }

    public void OnActiveStoryBookView(MainEnumType.EStoryBookType storyBookType)
    {
        Debug.Log("OnActiveStoryBookView storyBookType : " + storyBookType);
        gbj_back?.SetActive(true);
        gbj_light_on?.SetActive(true);
        gbj_light_off?.SetActive(false);
        if (rI_storyBookThumbnail != null)
        {
            // The picture is requested at the size of its widget, with fractions cut off.
            var size = rI_storyBookThumbnail.RectTransform.Size;
            rI_storyBookThumbnail.Texture = BookInfoManager.Instance?.GetMyBookThumbnail(BookInfoManager.Instance.MyBookInfo, (int)size.X, (int)size.Y);
            // Start tinted the empty image black; white lets the texture show in its own colours.
            rI_storyBookThumbnail.Color = Color.White;
        }
        bool recordings = storyBookType == MainEnumType.EStoryBookType.REPEAT_MYSTUDIO;
        obj_recordFilePlayer?.SetActive(recordings);
        // The recordings have their own player in the narration panel's place.
        obj_streamingPlayer?.obj_basicControls?.GameObject.SetActive(!recordings);
        // Not awaited: this method returns while the address may still be on its way, and the
        // audio starts later.
        _ = startAudioStreaming(storyBookType);
    }

    public async Task startAudioStreaming(MainEnumType.EStoryBookType bookType)
    {
        Debug.Log("startAudioStreaming");
        await doGetBookResource(bookType);
        // The child may have left while the address was on its way.
        if (IsDestroyed) return;
        var books = BookInfoManager.Instance;
        switch (bookType)
        {
            case MainEnumType.EStoryBookType.LISTEN or MainEnumType.EStoryBookType.REPEAT_LISTENING:
                str_streamingURL = books?.GetAudioStreamingURL(PemiLumoText.RESOURCE_LISTENING) ?? "";
                Debug.Log("Listening streaming URL : " + str_streamingURL);
                if (string.IsNullOrEmpty(str_streamingURL)) PopupManager.Instance?.ShowConnectErrorPopup("", null);
                obj_streamingPlayer?.Play(str_streamingURL, OnListenReady, _ => Debug.Log("finish"));
                SetHandle(bookType);
                ShowThemeCodeAnimation(true);
                break;
            case MainEnumType.EStoryBookType.TOGETHER:
                str_streamingURL = books?.GetAudioStreamingURL(PemiLumoText.RESOURCE_TOGETHER) ?? "";
                Debug.Log("Listening streaming URL : " + str_streamingURL);
                if (string.IsNullOrEmpty(str_streamingURL)) PopupManager.Instance?.ShowConnectErrorPopup("", null);
                obj_streamingPlayer?.Play(str_streamingURL, OnTogetherReady, _ => Debug.Log("finish"));
                // A damaged content file may hold empty turns; the manager leaves them out.
                mStoryTogetherTimeList = [.. books?.GetStoryTogetherTimeList() ?? []];
                SetHandle(bookType);
                ShowThemeCodeAnimation(true);
                break;
            case MainEnumType.EStoryBookType.REPEAT_MYSTUDIO:
                Debug.Log("LoadRecord");
                // Recordings bypass the streaming player: the list is loaded first, and only the
                // callback hands a track to the file player and marks the audio active.
                RecordFileController.Instance?.LoadRecordFile(() =>
                {
                    Debug.Log("Finish LoadRecordFile");
                    RecordFilePlayer?.SetTrackToSource(true);
                    b_isOnActiveAudio = true;
                });
                ShowThemeCodeAnimation(true);
                break;
        }
    }

    private RecordFileListPlayer? RecordFilePlayer => obj_recordFilePlayer?.GetComponent<RecordFileListPlayer>();

    private void OnListenReady()
    {
        obj_streamingPlayer?.PlayAudio();
        b_isOnActiveAudio = true;
    }

    private void OnTogetherReady()
    {
        obj_streamingPlayer?.PlayAudio();
        // Done only once the audio is ready, because the marker positions depend on the panel's
        // slider maximum; while that is zero, all markers would be hidden.
        SetTimeMakerList();
        b_isOnActiveAudio = true;
    }

    private void SetHandle(MainEnumType.EStoryBookType bookType)
    {
        bool together = bookType == MainEnumType.EStoryBookType.TOGETHER;
        // Types without a streaming handle, such as REPEAT_MYSTUDIO, leave both handles as they
        // are.
        if (!together && bookType is not (MainEnumType.EStoryBookType.LISTEN or MainEnumType.EStoryBookType.REPEAT_LISTENING)) return;
        rt_listenHandle?.GameObject.SetActive(!together);
        rt_togetherHandle?.GameObject.SetActive(together);
        var handle = together ? rt_togetherHandle : rt_listenHandle;
        if (handle != null) Panel?.ChangeHandleImage(handle);
    }

    /// <summary>Makes sure the book's streaming address of the activity is known, asking the server and waiting frame by frame when it is not.</summary>
    public async Task doGetBookResource(MainEnumType.EStoryBookType bookType)
    {
        // Several activities share one resource; REPEAT_MYSTUDIO also asks for the listening one,
        // which matches the theme lookup in ShowThemeCodeAnimation.
        string resourceType = bookType switch
        {
            MainEnumType.EStoryBookType.TOGETHER => PemiLumoText.RESOURCE_TOGETHER,
            MainEnumType.EStoryBookType.MYSTUDIO => PemiLumoText.RESOURCE_RECORDING,
            MainEnumType.EStoryBookType.LISTEN or MainEnumType.EStoryBookType.REPEAT_LISTENING or MainEnumType.EStoryBookType.REPEAT_MYSTUDIO => PemiLumoText.RESOURCE_LISTENING,
            _ => "",
        };
        var books = BookInfoManager.Instance;
        // A known address skips the request, so replaying a book does not wait.
        if (books == null || !string.IsNullOrEmpty(books.GetAudioStreamingURL(resourceType))) return;
        // The loop below ends when the manager's b_IsResourceDownload becomes true or the screen
        // is destroyed, so a return does not prove that an address exists; startAudioStreaming
        // checks both.
        books.GetBookResourse(resourceType);
        books.b_IsResourceDownload = false;
        while (!books.b_IsResourceDownload && !IsDestroyed) await Task.Yield();
    }

    /// <summary>Places one marker on the progress bar per turn of the child, at its share of the narration.</summary>
    public void SetTimeMakerList()
    {
        f_timeList.Clear();
        foreach (var turn in mStoryTogetherTimeList) f_timeList.Add(turn.SecondsIn());
        float width = rt_timeListParent?.Size.X ?? 0;
        float max = Panel?.SliderMaxValue ?? 0;
        for (int i = 0; i < rt_markerList.Count; i++)
        {
            var marker = rt_markerList[i];
            // Markers without a turn are hidden, and turns beyond the number of markers get none.
            // The test of max also keeps the division below from running with zero.
            if (i >= f_timeList.Count || max <= 0)
            {
                marker.GameObject.SetActive(false);
                continue;
            }
            marker.GameObject.SetActive(true);
            // For example, a bar 600 wide, a maximum of 300 and a turn at 90 seconds give 600 /
            // 300 * 90 = 180. The height set in the scene is kept.
            marker.AnchoredPosition = new Vector2(width / max * f_timeList[i], marker.AnchoredPosition.Y);
        }
    }

    protected override void Update()
    {
        // Each frame starts a fresh coroutine that makes one check and ends, so the clock is
        // compared once per frame, one frame late.
        if (b_isOnActiveAudio && StoryBookType == MainEnumType.EStoryBookType.TOGETHER) StartCoroutine(CheckTogetherTime());
    }

    /// <summary>One frame later: a turn whose time reads the same as the panel's clock brings the prompt.</summary>
    private IEnumerator CheckTogetherTime()
    {
        yield return null;
        // The comparison is between texts, so turn.time must be written exactly as the panel
        // writes its clock. The same text stays up for many frames; b_isShowText lets only the
        // first match through while the prompt is shown.
        string now = Panel?.CurrentTimeText ?? "";
        foreach (var turn in mStoryTogetherTimeList)
            if (turn.time == now) ShowTogetherText(PemiLumoText.TOGETHER_TEXT1, TOGETHER_TEXT_DELAY);
    }

    public void ShowTogetherText(string text, float delay)
    {
        // A prompt that arrives during another is dropped, not queued.
        if (b_isShowText) return;
        b_isShowText = true;
        CloseVocaPopup();
        // The previous prompt may still be in its fade-out, with the flag already lowered. Left
        // running, it would later set _textRoutine to null and lose the handle of the new one.
        if (_textRoutine != null) StopCoroutine(_textRoutine);
        _textRoutine = StartCoroutine(TogetherText(text, delay));
    }

    private IEnumerator TogetherText(string text, float delay)
    {
        if (cg_textBox != null) MyColorUtility.FadeInOut(cg_textBox, true, TEXT_FADE_IN);
        if (txt_together != null) txt_together.Value = text;
        // Real time keeps the prompt's length independent of the engine's time scale.
        yield return new WaitForSecondsRealtime(delay);
        // Lowered before the fade-out: with a delay of 3 seconds a new prompt is accepted from
        // second 3, although this routine ends at second 4.
        b_isShowText = false;
        if (cg_textBox != null) MyColorUtility.FadeInOut(cg_textBox, false, TEXT_FADE_OUT);
        yield return new WaitForSecondsRealtime(TEXT_FADE_OUT);
        _textRoutine = null;
    }

    public void ShowThemeCodeAnimation(bool isShow)
    {
        string resourceType = StoryBookType switch
        {
            MainEnumType.EStoryBookType.LISTEN or MainEnumType.EStoryBookType.REPEAT_LISTENING or MainEnumType.EStoryBookType.REPEAT_MYSTUDIO => PemiLumoText.RESOURCE_LISTENING,
            MainEnumType.EStoryBookType.TOGETHER => PemiLumoText.RESOURCE_TOGETHER,
            _ => "",
        };
        // Has to come before currentThemeAni is replaced, or the old figure would stay visible
        // with nothing left to hide it.
        CloseThemeAni();
        currentThemeCode = BookInfoManager.Instance?.GetMyThemecode(resourceType) ?? "";
        // A code outside this table gives null, and no figure is shown.
        currentThemeAni = currentThemeCode switch
        {
            PEMI_01 => gbj_Pemi01,
            PEMI_02 => gbj_Pemi02,
            PEMI_03 => gbj_Pemi03,
            PEMI_04 => gbj_Pemi04,
            PEMI_05 => gbj_Pemi05,
            LUMO_01 => gbj_Lumo01,
            LUMO_02 => gbj_Lumo02,
            LUMO_03 => gbj_Lumo03,
            LUMO_04 => gbj_Lumo04,
            LUMO_05 => gbj_Lumo05,
            _ => null,
        };
        // With isShow false the figure is still remembered as current but stays hidden.
        currentThemeAni?.SetActive(isShow);
    }

    public void CloseThemeAni()
    {
        currentThemeAni?.SetActive(false);
        currentThemeAni = null;
    }

    /// <summary>The light buttons: the overlay comes up to 0.8 over a second, or goes from full down to nothing.</summary>
    public void OnClickLightButton(bool isDay) => OnClickLightButton(isDay, LIGHT_FADE);

    private void OnClickLightButton(bool isDay, float duration)
    {
        // Without an overlay the call does nothing at all, so the light buttons do not change
        // either.
        if (gbj_light == null) return;
        // Two fades at once would both write the same alpha.
        _lightTween?.Cancel();
        // The start is fixed and not taken from the current alpha, so a press in the middle of a
        // fade first jumps to 0 or 1.
        float from = isDay ? 0 : 1, to = isDay ? LIGHT_ON_ALPHA : 0;
        gbj_light.Alpha = from;
        _lightTween = Tween.Float(from, to, duration, a => gbj_light.Alpha = a).SetEase(Ease.OutQuart);
        if (duration > 0)
        {
            // The two buttons are exclusive: the one for switching on is shown while the overlay
            // is going away.
            gbj_light_on?.SetActive(!isDay);
            gbj_light_off?.SetActive(isDay);
        }
    }

    public void ShowVocaDicPopup()
    {
        Debug.Log("ShowVocaDicPopup b_isShowVocaDic : " + (b_isShowVocaDic ? "True" : "False"));
        if (b_isShowText) return;
        if (b_isShowVocaDic)
        {
            gbj_vocaDicPopup?.SetActive(false);
            // The light controls and the vocabulary popup take turns: one is hidden whenever the
            // other is shown.
            gbj_lightRoot?.SetActive(true);
        }
        else
        {
            gbj_vocaDicPopup?.SetActive(true);
            // Called on each opening, after the popup has been made active.
            VocaDicScrollView.Instance?.OnInit();
            gbj_lightRoot?.SetActive(false);
        }
        b_isShowVocaDic = !b_isShowVocaDic;
    }

    public void CloseVocaPopup()
    {
        // Sets the closed state outright instead of toggling, so callers need not know whether the
        // popup is open.
        gbj_vocaDicPopup?.SetActive(false);
        gbj_lightRoot?.SetActive(true);
        b_isShowVocaDic = false;
    }

    public void CloseAudio()
    {
        obj_streamingPlayer?.Close();
        // Also ends the search for the child's turns in Update.
        b_isOnActiveAudio = false;
    }

    /// <summary>The back button and the back key: pauses what plays and asks whether to leave.</summary>
    public void OnClickBackButton()
    {
        CloseVocaPopup();
        var books = BookInfoManager.Instance;
        // With no manager the default takes the streaming branch here and the way to the main
        // scene in LeaveScreen.
        var downLoadType = books?.downLoadType ?? MainEnumType.EBookAssetDownLoadType.ARFound;
        if (downLoadType == MainEnumType.EBookAssetDownLoadType.RecordingRepeat)
        {
            // Read before pausing, since afterwards the player no longer tells whether it had been
            // playing.
            b_isRecordFilePlay = RecordFilePlayer?.b_IsRecordFilePlaying ?? false;
            if (b_isRecordFilePlay) RecordFilePlayer?.PlayPause(false);
        }
        else
        {
            b_isStreamingPlay = Panel?.b_IsAudioPlaying ?? false;
            if (b_isStreamingPlay) obj_streamingPlayer?.PauseAudio();
        }
        // The popup receives both outcomes as callbacks; nothing is closed or cleared until one of
        // them runs.
        PopupManager.Instance?.ShowBackPopup(ResumeAfterBack, LeaveScreen);
    }

    private void ResumeAfterBack()
    {
        // Each flag is lowered once used, so a later back question does not resume something
        // paused on purpose.
        if (b_isRecordFilePlay)
        {
            RecordFilePlayer?.PlayPause(true);
            b_isRecordFilePlay = false;
        }
        if (b_isStreamingPlay)
        {
            obj_streamingPlayer?.PlayAudio();
            b_isStreamingPlay = false;
        }
    }

    private void LeaveScreen()
    {
        var history = HistoryManager.Instance;
        // Reset on every way out, so the next repeat list begins at its first entry.
        if (history != null) history.currentRepeatIndex = 0;
        var books = BookInfoManager.Instance;
        var scenes = PemiLumoSceneManager.Instance;
        switch (books?.downLoadType ?? MainEnumType.EBookAssetDownLoadType.ARFound)
        {
            case MainEnumType.EBookAssetDownLoadType.ListenRepeat:
                scenes?.loadStoryCollectScene(MainEnumType.EMyCollectType.POCKET);
                // The played list and the book are cleared only on the way back to a collection;
                // the default branch keeps the book's information.
                history?.RepeatReadBookHistoryList.Clear();
                books?.ClearMyBookInfo();
                break;
            case MainEnumType.EBookAssetDownLoadType.RecordingRepeat:
                scenes?.loadStoryCollectScene(MainEnumType.EMyCollectType.MYSTUDIO);
                history?.RepeatListenRecordHistoryList.Clear();
                books?.ClearMyBookInfo();
                break;
            default:
                scenes?.loadARMainScene(MainEnumType.EARMainViewType.Main);
                break;
        }
    }
}

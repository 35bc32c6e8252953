using System.Collections;
using System.Numerics;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using TavrinARForUnity;
using static Container.UtilSystem.MainEnumType;

namespace UI;

/// <summary>
/// The home screen: the camera view in which the child shows a book, and the book's menu that slides in once the
/// book's content is there, with its thumbnail, number and title, the title narration, the hosts and the activities.
/// </summary>
public sealed class ARUIController : Component
{
    public static ARUIController? Instance { get; private set; }

    public const float DOWNLOAD_OVERLAY_ALPHA = 0.7f;
    public const string TITLE_NUMBER_COLOUR = "44c2ff";
    public const string TITLE_COLOUR = "ffffff";
    public const int TITLE_NUMBER_SIZE = 40;

    public RectTransform rt_ARRoot = null!;
    public RectTransform rt_toptarget = null!;
    public RectTransform rt_downtarget = null!;
    public GameObject gbj_arRoot = null!;
    public GameObject? gbj_ARday;
    public GameObject? gbj_ARnight;
    public GameObject gbj_mainRoot = null!;
    public GameObject gbj_mainFrontRoot = null!;
    public GameObject? gbj_Mainday;
    public GameObject? gbj_Mainnight;
    public GameObject? gbj_menu_d;
    public GameObject? gbj_menu;
    public GameObject? gbj_tavrinARManager;
    public GameObject? gbj_dicVoca;

    /// <summary>The day and night switch of the drop-down menu (on: day).</summary>
    public Toggle? tg_dayNNight;

    /// <summary>What the camera window shows while the camera is off, and the line that guides the child.</summary>
    public GameObject? gbj_cameraOff;
    public Text? txt_guide;

    /// <summary>Seconds of the slide between the two views.</summary>
    public float f_moveTime = 3.5f;

    public RawImage? rI_mainThumbnail;
    public Text? text_mainBookTitleNNumber;
    public AudioClip? ac_main;
    public AudioSource main_audioSource = null!;
    public Ease tween_type = Ease.InOutQuint;

    public EARMainViewType CurrView = EARMainViewType.AR;
    public EDayNNightType eDayNNightType = EDayNNightType.Day;
    public EHollidayType eHollidayType = EHollidayType.None;
    public List<AudioClip> ac_holidayNarrList = new();
    public List<GameObject?> gbj_hollidayList = new();
    public MainAniEventListener? day_lumoAni;
    public MainAniEventListener? night_pemiAni;

    public bool b_isActiveARFound;
    public bool b_isDay;
    public bool b_isShowVocaDic;
    public bool b_isBlock;

    public const string GUIDE_FIND = "동화책 표지를 네모 안에 비춰 보세요!";
    public const string GUIDE_FOUND = "책을 찾았어요! 잠깐만 기다려 주세요.";
    public const string GUIDE_UNKNOWN = "아직 준비되지 않은 책이에요. 다른 책을 비춰 볼까요?";
    public const string GUIDE_WAIT = "잠깐만 기다려 주세요.";

    /// <summary>Seconds the guide tells about a book that is not in the collection before the camera looks again.</summary>
    public const float UNKNOWN_BOOK_PAUSE = 2f;

    Texture2D? _thumbnail;
    TavrinARManager? _arManager;
    Coroutine? _mainAudio;
    Coroutine? _pocketSearch;
    Action? _leaveBackKey;
    Action? _leaveBookReady;
    int _narrationRequest;

    protected override void Awake()
    {
        Instance = this;
        main_audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        AppInfo.FocusChanged += OnApplicationFocus;
        _leaveBackKey = PlatformManager.JoinBackKey(PemiLumoText.SCENE_ARMAIN, OnBackKey);
        _leaveBookReady = BookInfoManager.JoinMainScreen(OnFinishBookContentsDownload);
    }

    protected override void OnDisable()
    {
        AppInfo.FocusChanged -= OnApplicationFocus;
        _leaveBackKey?.Invoke();
        _leaveBackKey = null;
        _leaveBookReady?.Invoke();
        _leaveBookReady = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _thumbnail?.Dispose();
        _thumbnail = null;
    }

    protected override void Update()
    {
        // The book in front of the virtual camera can be changed while the camera rests behind the book menu, as a
        // child changes the real book.
        if (gbj_tavrinARManager is { ActiveSelf: false } ar)
        {
            _arManager ??= ar.GetComponent<TavrinARManager>();
            _arManager?.SelectVirtualBookByKey();
        }
    }

    static EARMainViewType RequestedView => UserInfoManager.Instance?.ARMainViewType ?? EARMainViewType.AR;

    protected override void Start()
    {
        gbj_mainRoot.SetActive(false);
        gbj_mainFrontRoot.SetActive(false);
        b_isActiveARFound = false;
        b_isShowVocaDic = false;
        CurrView = EARMainViewType.AR;
        b_isBlock = true;
        if (BookInfoManager.Instance is { } books) books.downLoadType = EBookAssetDownLoadType.ARFound;
        ClearThumbnail();
        var requested = RequestedView;
        MoveToARMainView(requested, 0);
        SetDayNNight(AppSettingManager.Instance?.DayNNightType ?? EDayNNightType.Day);
        SoundManager.Instance?.Play(AudioClipType.main_bgm_01, true, 0);
        SetRecognition(false);
        if (requested != EARMainViewType.AR)
        {
            SetMainBookResource();
            return;
        }
        ShowGuide(GUIDE_WAIT);
        if (AsyncRequestManager.Instance is { } requests) _ = requests.CommonAssetExecute(FinishedReqeustCommonAsset);
    }

    void FinishedReqeustCommonAsset()
    {
        string url = BookInfoManager.Instance?.CommonInfo?.common?.url ?? string.Empty;
        if (Downloader.Instance is not { } downloader) return;
        downloader.DownloadCommonAssetExecute(FileUtility.COMMON_FOLDERNAME, FileUtility.COMMON_FILENAME, url, onFinishCommonDownload, DOWNLOAD_OVERLAY_ALPHA);
    }

    void onFinishCommonDownload()
    {
        string silenced = PemiLumoSaveData.GetString(PemiLumoSaveData.ARWARNING_POPUP, string.Empty);
        if (RequestedView != EARMainViewType.AR || silenced == PemiLumoText.TRUE) initializeAR();
        else if (PopupManager.Instance is { } popups) popups.ShowARWarningPopup(initializeAR);
        else initializeAR();
        HistoryManager.Instance?.SetRecoringHistory();
    }

    /// <summary>Camera and recognition on; a found page is acted upon again. Never while the book menu is shown.</summary>
    public void initializeAR()
    {
        if (CurrView != EARMainViewType.AR) return;
        SetRecognition(true);
        b_isActiveARFound = true;
    }

    /// <summary>A trackable's page was recognised.</summary>
    public void AROnFound(int bookNumber)
    {
        Debug.Log("AROnFound bookNumber : " + bookNumber);
        if (!b_isActiveARFound) return;
        b_isActiveARFound = false;
        SetRecognition(false);
        if (BookInfoManager.Instance is not { } books) return;
        string number = bookNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A page of a book the collection does not carry (or a collection that has not arrived): nothing is fetched
        // and the camera looks again after a moment.
        if (books.CommonInfo?.bookList?.Any(b => b.bookNum == number) != true)
        {
            Debug.Log("AROnFound not in the collection : " + number);
            StartCoroutine(ResumeAfterUnknownBook());
            return;
        }
        ShowGuide(GUIDE_FOUND);
        books.SetMyBookInfo(number);
        books.downLoadType = EBookAssetDownLoadType.ARFound;
        SetMainBookResource();
    }

    IEnumerator ResumeAfterUnknownBook()
    {
        ShowGuide(GUIDE_UNKNOWN);
        yield return new WaitForSecondsRealtime(UNKNOWN_BOOK_PAUSE);
        if (CurrView != EARMainViewType.AR || b_isActiveARFound || (PopupManager.Instance?.IsShow() ?? false)) yield break;
        ShowGuide(GUIDE_FIND);
        initializeAR();
    }

    /// <summary>The book's content is downloaded and unpacked: the book menu slides in.</summary>
    public void OnFinishBookContentsDownload()
    {
        Debug.Log("OnFinishBookContentsDownload");
        if (Downloader.Instance?.b_IsUnZipError ?? false)
        {
            // The book could not be opened: the child is told, and the camera looks again once the message is read.
            BookInfoManager.Instance?.ClearMyBookInfo();
            StartCoroutine(ResumeAfterFailedBook());
            return;
        }
        gbj_menu_d?.SetActive(false);
        MoveToARMainView(EARMainViewType.Main, f_moveTime);
        if (BookInfoManager.Instance is { MyBookInfo: { } book } books)
        {
            string path = Path.Combine(FileUtility.GetBookFilePath(book.bookSno), book.bookSno);
            books.SetPeluJsonData(FileUtility.LoadJsonDataFile<PeluBookJsonData>(path));
        }
    }

    IEnumerator ResumeAfterFailedBook()
    {
        ShowGuide(GUIDE_WAIT);
        var popups = PopupManager.Instance;
        // The download reports its own failure; without a message up, the screen shows one itself.
        if (popups != null && !popups.IsShow()) popups.ShowConnectErrorPopup(Downloader.UNZIP_ERROR_CODE);
        while (popups != null && popups.IsShow()) yield return null;
        initializeAR();
    }

    /// <summary>The book menu's contents from the common content, while the book downloads.</summary>
    public void SetMainBookResource()
    {
        CheckHolliday();
        var book = BookInfoManager.Instance?.MyBookInfo;
        if (text_mainBookTitleNNumber != null)
        {
            string number = StringUtility.ConvertTextSize(
                StringUtility.AddRichColorToText(string.Format(PemiLumoText.BOOK_NUM, book?.bookNum ?? string.Empty), TITLE_NUMBER_COLOUR), TITLE_NUMBER_SIZE);
            text_mainBookTitleNNumber.Value = number + " " + StringUtility.AddRichColorToText(book?.bookTitle ?? string.Empty, TITLE_COLOUR);
        }
        if (rI_mainThumbnail != null)
        {
            var size = rI_mainThumbnail.RectTransform.Size;
            var picture = BookInfoManager.Instance?.GetMyBookThumbnail(book, (int)size.X, (int)size.Y);
            _thumbnail?.Dispose();
            _thumbnail = picture;
            rI_mainThumbnail.Texture = picture;
            rI_mainThumbnail.Color = picture != null ? Color.White : Color.Black;
        }
        SetMainAudio(eDayNNightType == EDayNNightType.Night);
    }

    void SetMainAudio(bool isPemi)
    {
        if (BookInfoManager.Instance is not { } books) return;
        // Only the newest request may fill the source: a slower earlier load must not replace it.
        int request = ++_narrationRequest;
        books.GetBookNarrationClip(isPemi, clip =>
        {
            if (request != _narrationRequest || IsDestroyed || clip == null) return;
            ac_main = clip;
            main_audioSource.clip = clip;
        });
    }

    void CheckHolliday()
    {
        foreach (var decoration in gbj_hollidayList) decoration?.SetActive(false);
        var settings = AppSettingManager.Instance;
        if (settings?.b_IsHaveHolliday == true)
        {
            string code = settings.GetAppInitInfo()?.holiday ?? string.Empty;
            if (ac_holidayNarrList.Count == 0 && code.Length > 0 && BookInfoManager.Instance is { } books)
                ac_holidayNarrList = books.GetHolliNarrationClip(code, b_isDay);
            eHollidayType = MainEnumType.ToHollidayType(code);
        }
        int index = (int)eHollidayType;
        if (index >= 0 && index < gbj_hollidayList.Count) gbj_hollidayList[index]?.SetActive(true);
    }

    /// <summary>Slides to the camera view or to the book menu over <paramref name="moveTime"/> seconds.</summary>
    public void MoveToARMainView(EARMainViewType type, float moveTime)
    {
        Debug.Log("MoveToARMainView");
        Debug.Log("type : " + type);
        Debug.Log("CurrView : " + CurrView);
        if (CurrView == type) return;
        CurrView = type;
        Tween.CancelAll(this);
        Debug.Log("CurrView : " + CurrView);
        var front = gbj_mainFrontRoot.Transform;
        if (type == EARMainViewType.Main)
        {
            SetBlockAni(true);
            b_isBlock = true;
            gbj_mainRoot.SetActive(true);
            gbj_mainFrontRoot.SetActive(true);
            b_isActiveARFound = false;
            SetRecognition(false);
            SetMainBookResource();
            Slide(front, -rt_toptarget.AnchoredPosition.Y, moveTime);
            Slide(rt_ARRoot, -rt_downtarget.AnchoredPosition.Y, moveTime).OnComplete(() =>
            {
                gbj_arRoot.SetActive(false);
                PlayMainAudio();
            });
            return;
        }
        gbj_arRoot.SetActive(true);
        VocaDicScrollView.Instance?.ResetVocaItem();
        CloseDicVoca();
        SetBlockAni(true);
        b_isBlock = true;
        ShowGuide(GUIDE_FIND);
        Slide(front, rt_downtarget.AnchoredPosition.Y, moveTime);
        Slide(rt_ARRoot, rt_toptarget.AnchoredPosition.Y, moveTime).OnComplete(() =>
        {
            gbj_mainRoot.SetActive(false);
            gbj_mainFrontRoot.SetActive(false);
            b_isActiveARFound = true;
            SetRecognition(true);
        });
    }

    Tween Slide(RectTransform rt, float y, float seconds)
    {
        var from = rt.AnchoredPosition;
        return Tween.Vector2(from, new Vector2(from.X, y), seconds, v => rt.AnchoredPosition = v, tween_type).SetTarget(this);
    }

    /// <summary>Plays the title narration; the thumbnail and the host ignore taps until it has been heard.</summary>
    public void PlayMainAudio()
    {
        float wait = 0;
        if (main_audioSource.clip != null)
        {
            main_audioSource.Play();
            wait = main_audioSource.clip.Length;
        }
        StopCoroutine(_mainAudio);
        _mainAudio = StartCoroutine(WaitMainAudio(wait));
    }

    IEnumerator WaitMainAudio(float seconds)
    {
        SetBlockAni(true);
        b_isBlock = true;
        yield return new WaitForSeconds(seconds);
        SetBlockAni(false);
        b_isBlock = false;
        _mainAudio = null;
    }

    public void OnClickMainThumbnail()
    {
        if (!b_isBlock) PlayMainAudio();
    }

    void SetBlockAni(bool isBlock)
    {
        var host = eDayNNightType == EDayNNightType.Night ? night_pemiAni : day_lumoAni;
        host?.BlockSpeakAniBtn(isBlock);
    }

    public void SetBlockMainThumbClick(bool isBlock) => b_isBlock = isBlock;

    public void SetDayNNight(EDayNNightType type)
    {
        eDayNNightType = type;
        b_isDay = type == EDayNNightType.Day;
        gbj_ARday?.SetActive(b_isDay);
        gbj_Mainday?.SetActive(b_isDay);
        gbj_ARnight?.SetActive(!b_isDay);
        gbj_Mainnight?.SetActive(!b_isDay);
        tg_dayNNight?.SetIsOnWithoutNotify(b_isDay);
    }

    public void OnClickDayNNightBtn(bool isDay) => SetDayNNight(isDay ? EDayNNightType.Day : EDayNNightType.Night);

    /// <summary>Opens an activity: 0 listen, 1 read together, 2 record.</summary>
    public void OnClickMoveToStoryBook(int index)
    {
        SoundManager.Instance?.Stop(AudioClipType.main_bgm_01);
        var books = BookInfoManager.Instance;
        var scenes = PemiLumoSceneManager.Instance;
        switch (index)
        {
            case 2:
                if (books != null) books.StoryBookType = EStoryBookType.MYSTUDIO;
                scenes?.loadMyStudioScene();
                break;
            case 0:
            case 1:
                if (books != null) books.StoryBookType = index == 0 ? EStoryBookType.LISTEN : EStoryBookType.TOGETHER;
                scenes?.loadListenNTogetherScene();
                break;
        }
    }

    public void OnClickMyStoryCollectBtn()
    {
        if (AsyncRequestManager.Instance is { } requests) _ = requests.SearchBookReadingListExecute();
        SetRecognition(false);
        PemiLumoSceneManager.Instance?.loadStoryCollectScene(EMyCollectType.MYSTUDIO);
    }

    public void OnClickMyPocketCollectBtn()
    {
        StopCoroutine(_pocketSearch);
        _pocketSearch = StartCoroutine(OpenPocketCollect());
    }

    IEnumerator OpenPocketCollect()
    {
        if (AsyncRequestManager.Instance is not { } requests) yield break;
        _ = requests.SearchBookReadingListExecute();
        while (!requests.IsFinishSearchReadBook) yield return null;
        _pocketSearch = null;
        SetRecognition(false);
        PemiLumoSceneManager.Instance?.loadStoryCollectScene(EMyCollectType.POCKET);
    }

    /// <summary>Back to the camera view; the book is let go.</summary>
    public void OnClickBackBtn()
    {
        Debug.Log("OnClickBackBtn");
        MoveToARMainView(EARMainViewType.AR, f_moveTime);
        BookInfoManager.Instance?.ClearMyBookInfo();
    }

    public void OnClickAppExit()
    {
        PauseRecognition();
        PopupManager.Instance?.ShowAppExitPopup(initializeAR);
    }

    public void OnClickLogout()
    {
        PauseRecognition();
        PopupManager.Instance?.ShowLogOutPopup(initializeAR);
    }

    public void OnClickHelpBtn()
    {
        PauseRecognition();
        PopupManager.Instance?.ShowHelpPopup(true, initializeAR);
    }

    void PauseRecognition()
    {
        b_isActiveARFound = false;
        SetRecognition(false);
    }

    public void OnClickMenuBtn()
    {
        if (gbj_menu_d != null) gbj_menu_d.SetActive(!gbj_menu_d.ActiveSelf);
    }

    public void ShowDicVoca()
    {
        gbj_dicVoca?.SetActive(true);
        VocaDicScrollView.Instance?.OnInit();
        b_isShowVocaDic = true;
    }

    public void CloseDicVoca()
    {
        gbj_dicVoca?.SetActive(false);
        b_isShowVocaDic = false;
    }

    /// <summary>The camera view and recognition on or off together, with the background music.</summary>
    public void OnOffARRoot(bool isOn)
    {
        rt_ARRoot.GameObject.SetActive(isOn);
        SetRecognition(isOn);
        if (isOn) SoundManager.Instance?.Play(AudioClipType.main_bgm_01, true, 0);
        else SoundManager.Instance?.Stop(AudioClipType.main_bgm_01);
    }

    /// <summary>Back key: from the book menu back to the camera; in the camera view the logout question.</summary>
    void OnBackKey()
    {
        if (CurrView != EARMainViewType.AR) OnClickBackBtn();
        else OnClickLogout();
    }

    /// <summary>
    /// Regaining the focus restarts the camera where it was stopped by leaving the app, but only in the camera view:
    /// the book menu keeps the camera off.
    /// </summary>
    void OnApplicationFocus(bool focused)
    {
        if (!focused || RequestedView != EARMainViewType.AR || CurrView != EARMainViewType.AR || b_isActiveARFound) return;
        if (PopupManager.Instance?.IsShow() ?? false) return;
        if (Downloader.Instance?.b_IsDownloading ?? false) return;
        initializeAR();
    }

    /// <summary>The AR manager's object carries the camera and recognition; the window shows a still picture while it is off.</summary>
    void SetRecognition(bool on)
    {
        gbj_tavrinARManager?.SetActive(on);
        gbj_cameraOff?.SetActive(!on);
        if (on) ShowGuide(GUIDE_FIND);
    }

    void ShowGuide(string line)
    {
        if (txt_guide != null) txt_guide.Value = line;
    }

    void ClearThumbnail()
    {
        if (rI_mainThumbnail == null) return;
        rI_mainThumbnail.Texture = null;
        rI_mainThumbnail.Color = Color.Black;
    }
}

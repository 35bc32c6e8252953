/*
 * Sets up the MyStudio screen and serves the two slots while it is open. Start raises a blocker,
 * begins fetching the soundtrack and hands each slot its history; the blocker falls when the
 * player reports the soundtrack ready. From then on the slots drive the screen through the static
 * Instance, calling it on each state change to swap the record panel and clip player, show texts
 * and adjust the delete button. The texts share one routine, co_text, so a new text stops the one
 * before it.
 */
using System.Collections;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>
/// The MyStudio screen: the book's soundtrack ready on its player (it plays while the child records), the two
/// recording slots, the guide and encouragement texts, the switch between the record panel and the clip player,
/// the delete button and the back button.
/// </summary>
public class MyStudioUIController : Component
{
    /// <summary>
    /// Set in Awake and cleared when this component is destroyed, so users must expect null outside
    /// the screen's lifetime.
    /// </summary>
    public static MyStudioUIController? Instance { get; private set; }

    public GameObject? gbj_back;
    public GameObject? gbj_delete_on;
    public GameObject? gbj_delete_off;
    public RawImage? ri_bookThumbnail;
    public MyStudioFolder? folder_1;
    public MyStudioFolder? folder_2;
    public GameObject? gbj_block;
    public List<string> MyStudioTextList = [];
    public List<string> MyStudioRecordingTextList = [];
    public Text? txt_myStudio;
    public CanvasGroup? cg_textBox;
    /// <summary>
    /// The one running text routine, or null when none runs. Both routines clear it themselves at
    /// their end.
    /// </summary>
    Coroutine? co_text;
    /// <summary>
    /// Whether the delete button is offered at all. Dimming does not change it, and HideDeleteBtn
    /// does nothing while it is false.
    /// </summary>
    public bool b_isDeleteOpen;
    public RecordHistory myrecordHistory;
    public MyStudioAniEventListener? obj_myStudioANi;
    /// <summary>
    /// Set once the opening texts have been shown, so a later ready report from the player does not
    /// start them again.
    /// </summary>
    public bool b_IsNotFirstStart;
    public bool b_IsAllRecord;
    /// <summary>
    /// This flag and the next remember what the back button paused, so that staying on the screen
    /// resumes exactly that.
    /// </summary>
    public bool b_isRecordingPlay;
    public bool b_isRecordFilePlay;

    /// <summary>The screen's players and record panel.</summary>
    public RecordControlPanel? obj_recordControl;
    public StreamingAudioPlayer? obj_audioPlayer;
    public ClipAudioPlayer? obj_clipAudioPlayer;

    /// <summary>Opacity of the delete button while it cannot be used.</summary>
    public const float DELETE_DIM_ALPHA = 0.4f;

    /// <summary>
    /// Undoes the back key registration. It is called and dropped on disable, so each enable is
    /// matched by one leave.
    /// </summary>
    Action? leaveBackKey;
    /// <summary>
    /// Owned by this screen: disposed when a new one is fetched and when the screen is destroyed.
    /// </summary>
    Texture2D? thumbnail;

    public bool b_IsDeleteOpen => b_isDeleteOpen;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => leaveBackKey = PlatformManager.JoinBackKey(PemiLumoText.SCENE_MYSTUDIO, OnClickBackButton);

    protected override void OnDisable()
    {
        leaveBackKey?.Invoke();
        leaveBackKey = null;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer screen that has already
        // registered is not lost.
        if (Instance == this) Instance = null;
        thumbnail?.Dispose();
    }

    protected override void Start()
    {
        gbj_block?.SetActive(true);
        StartCoroutine(setMyStudioAudioPlayer());
        showTitleBookImage(true);
        gbj_back?.SetActive(true);
        // Closed before the slots are set up, because a slot that finds its recording opens the
        // button again through FINISH_RECORDING.
        OnOffDeleteBtn(false);
        obj_clipAudioPlayer?.ShowClipAudioPlayer(false);

        MyStudioTextList = [PemiLumoText.MYSTUDIO_TEXT1, PemiLumoText.MYSTUDIO_TEXT2];
        MyStudioRecordingTextList = [PemiLumoText.RECORDING_1, PemiLumoText.RECORDING_2, PemiLumoText.RECORDING_3, PemiLumoText.RECORDING_4];
        if (cg_textBox != null) cg_textBox.Alpha = 0f;
        b_IsNotFirstStart = false;
        b_IsAllRecord = false;

        Debug.Log("initializeRecordFolders");
        string bookSno = BookInfoManager.Instance?.MyBookInfo?.bookSno ?? string.Empty;
        myrecordHistory = HistoryManager.Instance?.GetMyRecordHistory(bookSno) ?? new RecordHistory();
        // While the first slot is set up the second still counts as EMPTY; b_IsAllRecord becomes
        // true only when the second also finds its file and runs the check again.
        folder_1?.SetMyFolderInfo(true, myrecordHistory);
        folder_2?.SetMyFolderInfo(false, myrecordHistory);
    }

    void showTitleBookImage(bool isShow)
    {
        Debug.Log("showTitleBookImage isShow : " + (isShow ? "True" : "False"));
        if (ri_bookThumbnail == null) return;
        if (!isShow)
        {
            ri_bookThumbnail.Texture = null;
            ri_bookThumbnail.Color = Color.Black;
            return;
        }
        // The picture is requested at the size of the image on screen, with fractions cut off: a
        // width of 320.7 asks for 320.
        var size = ri_bookThumbnail.RectTransform.SizeDelta;
        thumbnail?.Dispose();
        thumbnail = BookInfoManager.Instance?.GetMyBookThumbnail((int)size.X, (int)size.Y);
        ri_bookThumbnail.Texture = thumbnail;
        ri_bookThumbnail.Color = Color.White;
    }

    /// <summary>Readies the book's "RECORDING" soundtrack on the streaming player; it plays only while recording.</summary>
    IEnumerator setMyStudioAudioPlayer()
    {
        var books = BookInfoManager.Instance;
        if (books == null) yield break;
        // The resource is fetched only when no address is known yet; the address is then asked for
        // again below, once the fetch has reported its end.
        if (string.IsNullOrEmpty(books.GetAudioStreamingURL(PemiLumoText.RESOURCE_RECORDING)))
        {
            // Cleared before asking, so an answer that comes at once is not missed.
            books.b_IsResourceDownload = false;
            books.GetBookResourse(PemiLumoText.RESOURCE_RECORDING);
            while (!books.b_IsResourceDownload) yield return null;
        }
        string url = books.GetAudioStreamingURL(PemiLumoText.RESOURCE_RECORDING);
        Debug.Log("MyStudio streaming URL : " + url);
        obj_audioPlayer?.Play(url, OnSoundtrackReady, _ => Debug.Log("finish"));
    }

    void OnSoundtrackReady()
    {
        Debug.Log("setMyStudioAudioPlayer");
        obj_audioPlayer?.OnRepeat();
        gbj_block?.SetActive(false);
        if (!b_IsNotFirstStart) ShowCharNarration();
    }

    void ShowCharNarration()
    {
        // Each of the two texts takes three seconds plus one for fading, so the opening lasts
        // about eight seconds.
        ShowMyStudioText(MyStudioTextList, 3f);
        obj_myStudioANi?.ChangeAniState(0);
        b_IsNotFirstStart = true;
    }

    /// <summary>
    /// Shows or hides the delete mark on each slot that holds a recording. Empty slots and slots in
    /// use for recording are passed over.
    /// </summary>
    public void OnClickDeleteBtn(bool isOn)
    {
        foreach (var folder in Folders)
            if (folder.FolderState is MyStudioFolder.EFolder.FINISH_RECORDING or MyStudioFolder.EFolder.LISTEN)
                folder.ShowBtnX(isOn);
        // The trash button and its pressed look take turns while the delete marks are offered.
        gbj_delete_on?.SetActive(isOn);
        gbj_delete_off?.SetActive(!isOn);
    }

    /// <summary>
    /// Opening shows the unpressed look and closing hides both looks. The opacity is not touched
    /// here; that is HideDeleteBtn's part.
    /// </summary>
    public void OnOffDeleteBtn(bool isOn)
    {
        gbj_delete_on?.SetActive(false);
        gbj_delete_off?.SetActive(isOn);
        b_isDeleteOpen = isOn;
    }

    /// <summary>
    /// Dims the button or brings it back without closing it. Dimming also takes the delete marks
    /// off the slots and returns to the unpressed look, since the marks must not stay while a slot
    /// is in use.
    /// </summary>
    public void HideDeleteBtn(bool isHide)
    {
        if (!b_isDeleteOpen) return;
        SetDeleteLook(isHide ? DELETE_DIM_ALPHA : 1f, interactable: !isHide);
        if (!isHide) return;
        foreach (var folder in Folders) folder.ShowBtnX(false);
        OnOffDeleteBtn(true);
    }

    void SetDeleteLook(float alpha, bool interactable)
    {
        // Both looks are changed together, so whichever one is shown next already has the right
        // opacity and response.
        foreach (var look in new[] { gbj_delete_on, gbj_delete_off })
        {
            if (look == null) continue;
            if (look.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
            if (look.GetComponent<Button>() is { } button) button.Interactable = interactable;
        }
    }

    public void CheckIsAllFolderState()
    {
        Debug.Log("CheckIsAllFolderState");
        // Only closes the button; opening is left to the slots. A slot that is not set compares as
        // neither EMPTY nor FINISH_RECORDING, so it leaves the button alone and b_IsAllRecord
        // false.
        if (folder_1?.FolderState == MyStudioFolder.EFolder.EMPTY && folder_2?.FolderState == MyStudioFolder.EFolder.EMPTY) OnOffDeleteBtn(false);
        b_IsAllRecord = folder_1?.FolderState == MyStudioFolder.EFolder.FINISH_RECORDING && folder_2?.FolderState == MyStudioFolder.EFolder.FINISH_RECORDING;
    }

    /// <summary>
    /// Shows either the clip player or the record panel, never both through this call. The swap
    /// happens even without a clip; only loading, pausing and resetting need one.
    /// </summary>
    public void ShowClipAudioPlayer(bool isSHow, AudioClip? clip)
    {
        var player = obj_clipAudioPlayer is { IsDestroyed: false } p ? p : null;
        player?.ShowClipAudioPlayer(isSHow);
        obj_recordControl?.ShowRecordPanel(!isSHow);
        if (clip == null || player == null) return;
        if (isSHow)
        {
            player.SetAudioClip(clip);
            return;
        }
        // A recording being heard stops; a player that is not playing is only reset, so nothing looks paused.
        if (player.b_IsClipAudioPlaying) player.PlayPause(false);
        player.ResetAudioPlayer();
    }

    public void ShowMyStudioText(List<string> texts, float delay)
    {
        Debug.Log("ShowMyStudioText");
        StopTextRoutine();
        // The routine gets its own copy of the list, because a change to the caller's list during
        // the waits would break the loop.
        co_text = StartCoroutine(ShowTextList(texts.ToList(), delay));
    }

    /// <summary>
    /// Index 0 to 3 picks one of the four encouragements. Any other index only stops the text that
    /// is running.
    /// </summary>
    public void ShowRecordingText(int index, float delay)
    {
        Debug.Log("ShowRecordingText");
        StopTextRoutine();
        if (index >= 0 && index < MyStudioRecordingTextList.Count) co_text = StartCoroutine(ShowText(MyStudioRecordingTextList[index], delay));
    }

    /// <summary>
    /// Hides the box without stopping the text routine; CloseMyStudioText is the call that ends
    /// both.
    /// </summary>
    public void HideMyStudioText()
    {
        Debug.Log("HideMyStudioText");
        MyColorUtility.Hide(cg_textBox);
    }

    /// <summary>Cuts the text box off at once: its fades and routines stop, the text goes, the host falls silent.</summary>
    public void CloseMyStudioText()
    {
        Debug.Log("CloseMyStudioText");
        // The fades are cancelled before the opacity is set to zero, otherwise a fade still
        // running would bring the box back.
        if (cg_textBox != null) Tween.CancelAll(cg_textBox);
        StopTextRoutine();
        if (txt_myStudio != null) txt_myStudio.Value = string.Empty;
        if (cg_textBox != null) cg_textBox.Alpha = 0f;
        obj_myStudioANi?.CancleAudio();
    }

    void StopTextRoutine()
    {
        if (co_text != null) StopCoroutine(co_text);
        co_text = null;
    }

    /// <summary>
    /// Shows the texts one after another. The delay counts from the start of the fade-in, and the
    /// extra second covers the fade-out and a short gap before the next text.
    /// </summary>
    IEnumerator ShowTextList(List<string> texts, float delay)
    {
        Debug.Log("ShowTextList");
        foreach (string text in texts)
        {
            MyColorUtility.FadeInOut(cg_textBox, true, 0.5f);
            if (txt_myStudio != null) txt_myStudio.Value = text;
            yield return new WaitForSecondsRealtime(delay);
            MyColorUtility.FadeInOut(cg_textBox, false, 0.5f);
            yield return new WaitForSecondsRealtime(1f);
        }
        co_text = null;
    }

    IEnumerator ShowText(string text, float delay)
    {
        Debug.Log("ShowText");
        MyColorUtility.FadeInOut(cg_textBox, true, 1f);
        if (txt_myStudio != null) txt_myStudio.Value = text;
        yield return new WaitForSecondsRealtime(delay);
        MyColorUtility.FadeInOut(cg_textBox, false, 1f);
        yield return new WaitForSecondsRealtime(1f);
        co_text = null;
    }

    public void ShowRecGuideAni()
    {
        Debug.Log("ShowRecGuideAni");
        obj_myStudioANi?.playRecGuide();
        obj_myStudioANi?.ChangeAniState(1);
    }

    public string GetMyFolderRecordingPath()
    {
        // At most one slot is expected to be chosen; if both were, the first would win. The path
        // is empty when neither slot is READY or RECORDING.
        string path = folder_1?.b_recordingSelectFolder == true ? folder_1.MyFolder_recordFilePath
            : folder_2?.b_recordingSelectFolder == true ? folder_2.MyFolder_recordFilePath
            : string.Empty;
        Debug.Log("recordingPath : " + path);
        return path;
    }

    public void OnClickBackButton()
    {
        Debug.Log("OnClickBackButton storyBookType : " + (BookInfoManager.Instance?.StoryBookType.ToString() ?? string.Empty));
        var clip = obj_clipAudioPlayer is { IsDestroyed: false } p ? p : null;
        // Both states are noted before anything is paused, because pausing changes what the panel
        // and the player report.
        b_isRecordingPlay = obj_recordControl?.RecordState == RecordState.Recording;
        b_isRecordFilePlay = clip?.b_IsClipAudioPlaying ?? false;
        if (b_isRecordFilePlay) clip!.PlayPause(false);
        if (b_isRecordingPlay) obj_recordControl!.OnRecordPause();
        // The first callback stays on the screen and resumes what was paused, clearing each flag
        // as it goes. The second discards a recording that was running and loads the main scene.
        PopupManager.Instance?.ShowBackPopup(() =>
        {
            if (b_isRecordingPlay)
            {
                b_isRecordingPlay = false;
                obj_recordControl?.OnRecordResume();
            }
            if (b_isRecordFilePlay)
            {
                b_isRecordFilePlay = false;
                obj_clipAudioPlayer?.PlayPause(true);
            }
        }, () =>
        {
            if (b_isRecordingPlay) obj_recordControl?.OnRecordCancel();
            PemiLumoSceneManager.Instance?.loadARMainScene(MainEnumType.EARMainViewType.Main);
        });
    }

    /// <summary>
    /// OfType drops null entries, so loops over the slots need no check for one that is not set.
    /// </summary>
    IEnumerable<MyStudioFolder> Folders => new[] { folder_1, folder_2 }.OfType<MyStudioFolder>();
}

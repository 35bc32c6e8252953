/*
 * Takes one recording slot from empty through icon choice, recording and saving to playback or
 * deletion. Button clicks and record panel events move it through ChangeFolder, which sets the
 * look of each state and passes the rest to the MyStudio screen and the panel. A click first
 * settles the other slot, and a popup asks before a running recording or playback is given up. The
 * answer arrives later as a callback, so isRecordingStop and b_isNewIconPopup carry what the click
 * did until then. SetMyFolderInfo must come before loading, saving or deleting, because it gives
 * the slot its file path and name.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>
/// One of a book's two recording slots: its file, its state (empty, chosen, recording, finished, listened to),
/// its icons and its loaded recording. Both slots hear every state change of the record panel and keep each
/// other consistent: at most one is chosen for recording and at most one is listened to.
/// </summary>
public class MyStudioFolder : Component
{
    /// <summary>
    /// A new recording goes EMPTY, READY, RECORDING, FINISH_RECORDING; playback then moves between
    /// FINISH_RECORDING and LISTEN, and a confirmed deletion leads back to EMPTY.
    /// </summary>
    public enum EFolder : int
    {
        EMPTY = 0,
        READY = 1,
        RECORDING = 2,
        FINISH_RECORDING = 3,
        LISTEN = 4,
    }

    /// <summary>
    /// Change it through ChangeFolder: setting the field alone would leave the buttons, the panel
    /// and the delete button in the look of the old state.
    /// </summary>
    public EFolder obj_folderState = EFolder.EMPTY;
    public Button? btn_x;
    /// <summary>Where the chosen icons show, in order: each an image with an animation.</summary>
    public List<GameObject> list_iconSlots = [];
    public Button? btn_empty;
    public Button? btn_record;
    public Button? btn_listen;
    public AudioSource? _aus;
    /// <summary>Builds a fresh icon popup under the given parent, as a copy of the template.</summary>
    public Func<GameObject, IconListPopup>? iconPopupTemplate;
    public GameObject? tr_iconPopupParent;
    public IconListPopup? obj_iconPopup;
    public AudioClip? clipToVoice;
    /// <summary>
    /// The last state the panel reported, as the number of a RecordState. It follows the panel even
    /// while the other slot is the one recording, so it says nothing about this slot's own
    /// progress.
    /// </summary>
    public int recordState;
    /// <summary>The icon pictures, in the order of the icon popup's choices.</summary>
    public List<Sprite> spList_icons = [];
    public RecordControlPanel? obj_recordControl;
    public MyStudioFolder? mAnotherfolder;
    public List<string> MyStudioRecordingGuidList = [];
    public string myFolder_recordFilePath = string.Empty;
    public string str_folderName = string.Empty;
    /// <summary>
    /// True from the moment a click on this slot pauses a running recording until the user's answer
    /// resumes or cancels it. A recording that was already paused does not set it.
    /// </summary>
    public bool isRecordingStop;
    /// <summary>
    /// Icon numbers picked for the coming recording. They are filled when the icon popup is
    /// confirmed, written to the history when the recording is saved, and cleared after that.
    /// </summary>
    public List<int> n_iconNumList = [];
    public bool b_file1;
    /// <summary>
    /// True in READY and RECORDING. The screen's GetMyFolderRecordingPath reads it to find which
    /// slot's file the recording belongs to.
    /// </summary>
    public bool b_recordingSelectFolder;
    /// <summary>
    /// True when the icon popup was opened after the user agreed to give up a running recording or
    /// playback. It decides how OK and cancel treat the other slot and the panel.
    /// </summary>
    public bool b_isNewIconPopup;

    /// <summary>The icon animation state of every icon slot.</summary>
    public const string ANI_ICON = "wiggle";

    /// <summary>
    /// How long each guide text stays before it fades. ShowTextList adds one second per text, so
    /// the single guide text takes 4.9 seconds.
    /// </summary>
    const float RECORDING_GUIDE_SECONDS = 3.9f;

    public EFolder FolderState => obj_folderState;
    public EFolder GetMyFolder() => obj_folderState;
    public int GetRecordState() => recordState;
    public string MyFolder_recordFilePath => myFolder_recordFilePath;
    public string Str_folderName => str_folderName;

    /// <summary>
    /// A destroyed screen counts as null here, so the calls made through "?." are skipped instead
    /// of reaching a dead component.
    /// </summary>
    static MyStudioUIController? Screen => MyStudioUIController.Instance is { IsDestroyed: false } s ? s : null;
    static ClipAudioPlayer? ClipPlayer => ClipAudioPlayer.Instance is { IsDestroyed: false } p ? p : null;
    bool IsPanelRecording => obj_recordControl?.RecordState == RecordState.Recording;

    protected override void Awake()
    {
        if (obj_recordControl == null) return;
        obj_recordControl.OnRecordBackNone += OnRecordBackNone;
        obj_recordControl.OnRecordBackReady += OnRecordBackReady;
        obj_recordControl.OnRecordBackRecording += OnRecordBackRecording;
        obj_recordControl.OnRecordBackPause += OnRecordBackPasue;
        obj_recordControl.OnRecordBackSave += OnRecordBackSave;
    }

    /// <summary>
    /// Mirrors Awake handler by handler; one left subscribed would let the panel go on calling a
    /// destroyed slot.
    /// </summary>
    protected override void OnDestroy()
    {
        if (obj_recordControl == null) return;
        obj_recordControl.OnRecordBackNone -= OnRecordBackNone;
        obj_recordControl.OnRecordBackReady -= OnRecordBackReady;
        obj_recordControl.OnRecordBackRecording -= OnRecordBackRecording;
        obj_recordControl.OnRecordBackPause -= OnRecordBackPasue;
        obj_recordControl.OnRecordBackSave -= OnRecordBackSave;
    }

    protected override void Start() => MyStudioRecordingGuidList.Add(PemiLumoText.RECORDING_GUIDE);

    /// <summary>
    /// Derives the path from the current book and the slot, then lets the file on disk decide: the
    /// history only supplies the icons of a recording that is really there. Without a book number
    /// the path stays empty, which counts as no recording.
    /// </summary>
    public void SetMyFolderInfo(bool isFile1, RecordHistory myrecordHistory)
    {
        b_file1 = isFile1;
        string slot = isFile1 ? PemiLumoSaveData.RECFILE_1 : PemiLumoSaveData.RECFILE_2;
        string bookSno = BookInfoManager.Instance?.MyBookInfo?.bookSno ?? string.Empty;
        myFolder_recordFilePath = bookSno.Length > 0 ? FileUtility.SetRecordPath(bookSno, slot) : string.Empty;
        str_folderName = slot;

        Debug.Log("CheckMyRecordFile");
        if (!IsExistRecordFile())
        {
            Debug.Log("Can not find record file");
            Debug.Log("str_folderName : " + str_folderName);
            // With no file behind it, the history entry is written back as "no recording, no
            // icons", so the two agree again.
            HistoryManager.Instance?.SaveRecordingHistory(false, b_file1, string.Empty);
            return;
        }
        LoadRecordedFile();
        ChangeFolder(EFolder.FINISH_RECORDING);
        // Each slot reads its own pair of history fields. ChangeFolder does not touch the icons
        // for FINISH_RECORDING, so they are shown here.
        if (b_file1 && myrecordHistory.b_isExistFile1) GetIconList(myrecordHistory.file1_iconNumList);
        else if (!b_file1 && myrecordHistory.b_isExistFile2) GetIconList(myrecordHistory.file2_iconNumList);
    }

    /// <summary>
    /// Applies everything that belongs to a state, whatever state came before. When both slots
    /// change in one step, the order matters: each call sets the shared panel, clip player and
    /// delete button, so the slot that is to stay active must come last.
    /// </summary>
    public void ChangeFolder(EFolder state)
    {
        Debug.Log("ChangeFolderState state : " + state);
        obj_folderState = state;
        var screen = Screen;
        switch (state)
        {
            // Hides the icons and puts the panel back to none, but keeps the file and clipToVoice;
            // DeleteMyFolder removes those itself. The null clip makes the screen show the record
            // panel without touching the clip player's playback.
            case EFolder.EMPTY:
                b_recordingSelectFolder = false;
                foreach (var icon in list_iconSlots) icon.SetActive(false);
                DestroyIconPopup();
                obj_recordControl?.ChangeRecord(RecordState.None);
                btn_empty?.GameObject.SetActive(true);
                btn_record?.GameObject.SetActive(false);
                btn_listen?.GameObject.SetActive(false);
                screen?.ShowClipAudioPlayer(false, null);
                break;
            case EFolder.READY:
                // Set before the panel becomes ready, so the screen can already answer with this
                // slot's path when the panel changes.
                b_recordingSelectFolder = true;
                ShowRecordLook(listening: false);
                obj_recordControl?.ChangeRecord(RecordState.Ready);
                screen?.ShowClipAudioPlayer(false, clipToVoice);
                screen?.ShowMyStudioText(MyStudioRecordingGuidList, RECORDING_GUIDE_SECONDS);
                screen?.ShowRecGuideAni();
                screen?.HideDeleteBtn(true);
                break;
            case EFolder.RECORDING:
                b_recordingSelectFolder = true;
                ShowRecordLook(listening: false);
                screen?.ShowClipAudioPlayer(false, clipToVoice);
                screen?.HideDeleteBtn(true);
                break;
            case EFolder.FINISH_RECORDING:
                b_recordingSelectFolder = false;
                ShowRecordLook(listening: false);
                screen?.ShowClipAudioPlayer(false, clipToVoice);
                // HideDeleteBtn does nothing while the delete button is closed, so this only lifts
                // an earlier dimming; the next call is what opens the button for a first
                // recording.
                screen?.HideDeleteBtn(false);
                screen?.OnOffDeleteBtn(true);
                // Runs after the new state is stored, because the screen works out from both
                // slots' states whether both are recorded.
                screen?.CheckIsAllFolderState();
                break;
            case EFolder.LISTEN:
                b_recordingSelectFolder = false;
                ShowRecordLook(listening: true);
                screen?.CloseMyStudioText();
                screen?.ShowClipAudioPlayer(true, clipToVoice);
                screen?.HideDeleteBtn(true);
                break;
        }
    }

    /// <summary>The recorded look (or the listening look) over the empty button, which stays below.</summary>
    void ShowRecordLook(bool listening)
    {
        btn_record?.GameObject.SetActive(!listening);
        btn_listen?.GameObject.SetActive(listening);
    }

    /// <summary>
    /// Starts a new recording in this slot. The other slot is released first: a chosen one becomes
    /// empty, and one being listened to goes back to finished.
    /// </summary>
    public void OnClickEmptyFolderBtn()
    {
        Resources.UnloadUnusedAssets();
        Debug.Log("OnClickEmptyFolderBtn");
        Debug.Log("obj_folderState : " + obj_folderState);
        if (mAnotherfolder?.FolderState == EFolder.READY) mAnotherfolder.ChangeFolder(EFolder.EMPTY);
        else if (mAnotherfolder?.FolderState == EFolder.LISTEN) mAnotherfolder.ChangeFolder(EFolder.FINISH_RECORDING);

        // Read after the other slot is released, since emptying it puts the panel to none and
        // ending its listening can stop the clip player.
        var panelState = obj_recordControl?.RecordState;
        var clip = ClipPlayer;
        bool clipPlaying = clip?.b_IsClipAudioPlaying ?? false;
        // Three cases need the user's consent: a running recording, a paused one that the other
        // slot still owns, and a clip that is playing. Otherwise the icon popup opens straight
        // away.
        if (panelState == RecordState.Recording || (panelState == RecordState.Pause && mAnotherfolder?.FolderState == EFolder.RECORDING) || clipPlaying)
        {
            if (clipPlaying)
            {
                clip!.PlayPause(false);
                clip.ResetAudioPlayer();
            }
            if (panelState == RecordState.Recording)
            {
                obj_recordControl!.OnRecordPause();
                isRecordingStop = true;
            }
            // The first callback keeps the old recording and resumes it if this click paused it;
            // the second goes on to the icon popup while the recording stays paused, so cancelling
            // there can still resume it.
            PopupManager.Instance?.ShowRecordNewPopup(ResumeIfPausedHere, () =>
            {
                b_isNewIconPopup = true;
                CreateIconListPopup();
            });
            return;
        }
        b_isNewIconPopup = false;
        CreateIconListPopup();
    }

    /// <summary>
    /// Does nothing unless this slot did the pausing, so a recording the user had paused stays
    /// paused. The flag is cleared first, so a second call cannot resume again.
    /// </summary>
    void ResumeIfPausedHere()
    {
        if (!isRecordingStop) return;
        isRecordingStop = false;
        obj_recordControl?.OnRecordResume();
    }

    void CreateIconListPopup()
    {
        Debug.Log("CreateIconListPopup");
        Screen?.CloseMyStudioText();
        // Removes an earlier popup first, so repeated clicks cannot stack several popups under the
        // parent.
        DestroyIconPopup();
        if (iconPopupTemplate == null || tr_iconPopupParent == null) return;
        var popup = iconPopupTemplate(tr_iconPopupParent);
        var rt = popup.GameObject.Transform;
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector2.One;
        rt.Stretch();
        obj_iconPopup = popup;
        popup.Init();
        popup.btn_ok?.OnClick.AddListener(OnClickIconPopupOKButton);
        popup.btn_cancle?.OnClick.AddListener(OnClickIconPopupCancleButton);
    }

    /// <summary>
    /// Can be called at any time: without a popup it returns, and one already destroyed elsewhere
    /// only has its reference dropped.
    /// </summary>
    void DestroyIconPopup()
    {
        if (obj_iconPopup == null) return;
        if (!obj_iconPopup.GameObject.IsDestroyed) obj_iconPopup.GameObject.Destroy();
        obj_iconPopup = null;
    }

    public void OnClickIconPopupOKButton()
    {
        Debug.Log("OnClickIconPopupOKButton");
        n_iconNumList.Clear();
        var chosen = obj_iconPopup?.GetIndexToggleIconList() ?? [];
        // Stops at the shorter of the two lists. With two icon slots and choices 4, 0 and 7, icons
        // 4 and 0 are shown and stored, and 7 is dropped.
        for (int i = 0; i < chosen.Count && i < list_iconSlots.Count; i++)
        {
            ShowIcon(i, chosen[i]);
            n_iconNumList.Add(chosen[i]);
        }
        Debug.Log("mAnotherfolder.FolderState  : " + mAnotherfolder?.FolderState);
        if (b_isNewIconPopup)
        {
            if (isRecordingStop)
            {
                isRecordingStop = false;
                obj_recordControl?.OnRecordCancel();
            }
            // An unfinished recording in the other slot is given up, while a finished one is kept.
            // This must come before this slot turns READY, because emptying the other slot sets
            // the shared panel to none and would undo the ready state.
            if (mAnotherfolder is { FolderState: not (EFolder.FINISH_RECORDING or EFolder.LISTEN) } other) other.ChangeFolder(EFolder.EMPTY);
        }
        DestroyIconPopup();
        ChangeFolder(EFolder.READY);
    }

    public void OnClickIconPopupCancleButton()
    {
        Debug.Log("OnClickIconPopupCancleButton b_isNewIconPopup :  " + (b_isNewIconPopup ? "True" : "False"));
        DestroyIconPopup();
        // After a new-recording popup this step is skipped: ChangeFolder(EMPTY) would put the
        // panel to none and end the paused recording that the next line may resume.
        if (!b_isNewIconPopup) ChangeFolder(EFolder.EMPTY);
        ResumeIfPausedHere();
    }

    /// <summary>
    /// Turns a finished slot to listening. If the other slot is only chosen, this click just
    /// empties it, and a further click is needed to listen.
    /// </summary>
    public void OnClickRecordFolderBtn()
    {
        Debug.Log("obj_folderState : " + obj_folderState);
        Resources.UnloadUnusedAssets();
        if (mAnotherfolder?.FolderState == EFolder.READY)
        {
            mAnotherfolder.ChangeFolder(EFolder.EMPTY);
            return;
        }
        if (obj_folderState != EFolder.FINISH_RECORDING) return;

        // The other slot is being listened to. A playing clip is paused and the user asked, and
        // declining plays it on; a silent one is switched without a question.
        if (mAnotherfolder?.FolderState == EFolder.LISTEN)
        {
            var clip = ClipPlayer;
            if (clip?.b_IsClipAudioPlaying ?? false)
            {
                clip!.PlayPause(false);
                PopupManager.Instance?.ShowRecordListenPopup(() => ClipPlayer?.PlayPause(true), SwitchListening);
            }
            else
            {
                SwitchListening();
            }
            return;
        }
        // A recording is running, so it is paused while the popup is open. Declining resumes it
        // through ResumeIfPausedHere.
        if (IsPanelRecording)
        {
            obj_recordControl!.OnRecordPause();
            isRecordingStop = true;
            PopupManager.Instance?.ShowRecordListenPopup(ResumeIfPausedHere, () =>
            {
                if (isRecordingStop)
                {
                    isRecordingStop = false;
                    obj_recordControl.OnRecordCancel();
                }
                // The recording is cancelled before its slot is emptied, and LISTEN comes last
                // because emptying brings the record panel back in place of the clip player.
                mAnotherfolder?.ChangeFolder(EFolder.EMPTY);
                ChangeFolder(EFolder.LISTEN);
            });
            return;
        }
        ChangeFolder(EFolder.LISTEN);
    }

    /// <summary>
    /// The other slot must close first: its FINISH_RECORDING hides and resets the shared clip
    /// player, which LISTEN then shows with this slot's clip.
    /// </summary>
    void SwitchListening()
    {
        mAnotherfolder?.ChangeFolder(EFolder.FINISH_RECORDING);
        ChangeFolder(EFolder.LISTEN);
    }

    /// <summary>
    /// Leaves listening. A slot in another state is left alone, and so is a listening one while the
    /// panel records.
    /// </summary>
    public void OnClickListenFolderBtn()
    {
        Debug.Log("obj_folderState : " + obj_folderState);
        Resources.UnloadUnusedAssets();
        if (mAnotherfolder?.FolderState == EFolder.READY) mAnotherfolder.ChangeFolder(EFolder.EMPTY);
        if (obj_folderState == EFolder.LISTEN && !IsPanelRecording)
        {
            Debug.Log("OnClickListenFolderBtn");
            ChangeFolder(EFolder.FINISH_RECORDING);
        }
    }

    /// <summary>
    /// Nothing is removed until the user confirms; the work happens in the popup's callback. A file
    /// that is already gone is no obstacle, and the slot is emptied just the same.
    /// </summary>
    public void DeleteMyFolder()
    {
        Debug.Log("DeleteMyFolder");
        PopupManager.Instance?.ShowRecordDeletePopup(() =>
        {
            if (IsExistRecordFile())
            {
                try { File.Delete(myFolder_recordFilePath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The file stays, so the slot stays as it is: its recording and its history entry agree.
                    Debug.Log("DeleteMyFolder error : " + e.Message);
                    return;
                }
            }
            else
            {
                Debug.Log("Can not find recordFile");
            }
            // Both references are dropped before the state changes, so no deleted recording
            // remains to be played.
            clipToVoice = null;
            if (_aus != null) _aus.clip = null;
            ChangeFolder(EFolder.EMPTY);
            ShowBtnX(false);
            // Must follow the change to EMPTY: the screen closes the delete button once it finds
            // both slots empty.
            Screen?.CheckIsAllFolderState();
            HistoryManager.Instance?.SaveRecordingHistory(false, b_file1, string.Empty);
        });
    }

    public void ShowBtnX(bool isShow) => btn_x?.GameObject.SetActive(isShow);

    public bool IsExistRecordFile()
    {
        bool exists = myFolder_recordFilePath.Length > 0 && File.Exists(myFolder_recordFilePath);
        Debug.Log(exists ? "RecordFile is Exist" : "RecordFile is Not Exitst");
        return exists;
    }

    /// <summary>
    /// Only starts the loading; clipToVoice keeps its former value until the decoding has finished,
    /// so callers must not expect the new clip on return.
    /// </summary>
    public void LoadRecordedFile()
    {
        Debug.Log("LoadRecordedFile");
        StartCoroutine(loadRecordedClip(myFolder_recordFilePath));
        if (obj_recordControl is { RecordState: not RecordState.None } panel) panel.ChangeRecord(RecordState.None);
    }

    /// <summary>Decodes the slot's WAV file off the main thread and keeps the clip for the clip player.</summary>
    public IEnumerator loadRecordedClip(string path)
    {
        Debug.Log("loadRecordedClip path : " + path);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "file://{0}", path));
        // The decoding runs on a worker thread, while this routine checks once per frame and
        // touches the components only after it ends. Result therefore does not wait, but it
        // rethrows an exception from the loader.
        var request = Task.Run(() => AudioClipLoader.FromFile(path));
        while (!request.IsCompleted) yield return null;
        Debug.Log("don");
        var decoded = request.Result;
        // A failed load is only logged, and the slot keeps the clip it had before.
        if (!decoded.Ok) Debug.Log("loadRecordedClip error : " + decoded.Error);
        else
        {
            Debug.Log("don111");
            var clip = decoded.Clip;
            if (clip == null)
            {
                Debug.Log("myClip null");
            }
            else
            {
                if (_aus != null) _aus.clip = clip;
                clipToVoice = clip;
            }
        }
        // A slot chosen meanwhile has the panel ready for it: the panel goes back to none only when no slot is chosen.
        if (obj_recordControl is { RecordState: not RecordState.None } panel
            && !b_recordingSelectFolder && !(mAnotherfolder?.b_recordingSelectFolder ?? false))
            panel.ChangeRecord(RecordState.None);
    }

    /// <summary>
    /// Puts a slash before every number: 3, 0 and 12 become "/3/0/12", and an empty list becomes an
    /// empty string. GetIconList reads this form back.
    /// </summary>
    public string SetIconIndexToString(List<int> iconIndexes)
    {
        string iconData = string.Concat(iconIndexes.Select(i => "/" + i.ToString(CultureInfo.InvariantCulture)));
        Debug.Log("iconData : " + iconData);
        return iconData;
    }

    public void GetIconList(string iconData)
    {
        Debug.Log("GetIconList iconData : " + iconData);
        if (string.IsNullOrEmpty(iconData)) return;
        int next = 0;
        foreach (string part in iconData.Split('/'))
        {
            Debug.Log("index : " + part);
            // The leading slash makes the first part empty: "/3/0/12" splits into "", "3", "0" and
            // "12", which fill icon slots 0, 1 and 2.
            if (part.Length == 0) continue;
            if (next >= list_iconSlots.Count) break;
            // The slot number advances even if ShowIcon rejects the picture, so the icons after it
            // keep their places.
            ShowIcon(next++, StringUtility.ConvertStringToInt(part));
        }
    }

    /// <summary>Shows the <paramref name="slot"/>-th icon object with picture <paramref name="icon"/> (an unknown number shows nothing).</summary>
    void ShowIcon(int slot, int icon)
    {
        if (slot >= list_iconSlots.Count || icon < 0 || icon >= spList_icons.Count) return;
        var go = list_iconSlots[slot];
        if (go.GetComponent<Image>() is { } image) image.Sprite = spList_icons[icon];
        go.SetActive(true);
    }

    public void OnRecordBackNone()
    {
        recordState = (int)RecordState.None;
        ShowRecordingFolderAni(false);
    }

    public void OnRecordBackReady() => recordState = (int)RecordState.Ready;

    /// <summary>
    /// Runs for a first start and for a resume. A READY slot becomes RECORDING and falls through to
    /// the second check, which starts the wiggle; on a resume only the second check applies, so
    /// Begin is not repeated.
    /// </summary>
    public void OnRecordBackRecording()
    {
        recordState = (int)RecordState.Recording;
        if (obj_folderState == EFolder.READY)
        {
            var book = BookInfoManager.Instance?.MyBookInfo;
            RecordingIconsInProgress.Begin(book?.bookSno ?? "", book?.bookNum ?? "", str_folderName, n_iconNumList);
            ChangeFolder(EFolder.RECORDING);
        }
        if (obj_folderState == EFolder.RECORDING) ShowRecordingFolderAni(true);
    }

    public void OnRecordBackPasue()
    {
        recordState = (int)RecordState.Pause;
        ShowRecordingFolderAni(false);
    }

    /// <summary>
    /// Both slots reload their file, but only the one in RECORDING finishes and writes history.
    /// </summary>
    public void OnRecordBackSave()
    {
        LoadRecordedFile();
        // Set after LoadRecordedFile, which puts the panel to none: if the panel reports that at
        // once, Save is still the value that remains.
        recordState = (int)RecordState.Save;
        if (obj_folderState == EFolder.RECORDING)
        {
            ChangeFolder(EFolder.FINISH_RECORDING);
            HistoryManager.Instance?.SaveRecordingHistory(true, b_file1, SetIconIndexToString(n_iconNumList));
            RecordingIconsInProgress.End(BookInfoManager.Instance?.MyBookInfo?.bookSno ?? "", str_folderName);
            // Cleared last, because the history text above is built from this list.
            n_iconNumList.Clear();
        }
        ShowRecordingFolderAni(false);
    }

    /// <summary>The icons wiggle while this slot records; stopped, they are back to white and full size.</summary>
    public void ShowRecordingFolderAni(bool isOn)
    {
        foreach (var icon in list_iconSlots)
        {
            var animator = icon.GetComponent<Animator>();
            if (isOn)
            {
                animator?.Play(ANI_ICON);
                continue;
            }
            // Stopped before the reset, so the animation cannot write over the restored scale,
            // rotation and colour.
            animator?.Stop();
            icon.Transform.LocalScale = Vector2.One;
            icon.Transform.Rotation = 0f;
            if (icon.GetComponent<Image>() is { } image) image.Color = Color.White;
        }
    }
}

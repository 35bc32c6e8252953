using System.Collections;
using Container.AudioPlayer;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using UI;

namespace Container.MicRecordSystem;

/// <summary>
/// The MyStudio record control: record/stop, pause and retry buttons, the elapsed time and the bar up to the
/// longest recording. Owns the recording state machine, drives the platform recorder, keeps the book's
/// soundtrack in step, shows encouragement at fixed minutes and tells the slots of every change.
/// </summary>
public class RecordControlPanel : Component
{
    public static RecordControlPanel? Instance { get; private set; }

    /// <summary>Longest recording, in minutes, that a new panel takes; a shorter one lets tests reach the limit quickly.</summary>
    public static float RecordLimitMinutes { get; set; } = 30f;

    public Slider? record_Slider;
    public Text? txtRecTime;
    public Text? txtClipTime;
    public Image? img_handle;
    public Button? btn_record;
    public Button? btn_pause;
    public Button? btn_retry;
    public GameObject? gbj_active;
    public GameObject? gbj_inactive;
    public GameObject? gbj_inactiveHandle;
    public GameObject? gbj_activeHandle;
    public Animator? ani_recordGuide;

    /// <summary>The record button's face: a record dot, and a stop square while recording.</summary>
    public Sprite? sp_record;
    public Sprite? sp_stop;

    /// <summary>Pulses of the bar's handle and the record button while recording.</summary>
    public Animator? ani_handle;
    public Animator? ani_recordButton;

    public const int FREQUENCY = 11025;
    public RecordState RecordState = RecordState.None;
    public float f_totalTime;
    public float f_currentTime;
    public bool b_isFinished;
    public bool b_isShowText;
    public string recordFilePath = string.Empty;
    public GameObject? gbj_root;

    public event RecordStateBack? OnRecordBackNone;
    public event RecordStateBack? OnRecordBackReady;
    public event RecordStateBack? OnRecordBackRecording;
    public event RecordStateBack? OnRecordBackPause;
    public event RecordStateBack? OnRecordBackSave;

    /// <summary>True when the panel pauses, false when it enters any other state.</summary>
    public static event AudioPauseButtonClickHandler? OnPauseRecord;

    /// <summary>Animation states: the pulse of the handle and the record button, the blink of the guide.</summary>
    public const string ANI_PULSE = "pulse";
    public const string ANI_GUIDE = "blink";

    /// <summary>The shared beat the time and the bar move on (<see cref="Time.BeatTicked"/>); 0 = every frame.</summary>
    public float f_beatPerSecond;

    public const float MINUTE = 60.0f;
    public const float BUFFER_SECOND = 0.1f;
    public float f_recordTotalTime = RecordLimitMinutes;

    /// <summary>Encouragement text index shown when the elapsed time reads each mark.</summary>
    static readonly Dictionary<string, int> EncouragementMarks = new(StringComparer.Ordinal)
    {
        ["05:00"] = 0,
        ["10:00"] = 1,
        ["15:00"] = 2,
        ["20:00"] = 3,
        ["25:00"] = 0,
    };

    const float ENCOURAGEMENT_SECONDS = 3f;

    public float CurrentTime => f_currentTime;
    public float TotalTime => f_totalTime;
    public string RecordFilePath => recordFilePath;

    protected override void Awake()
    {
        Instance = this;
        if (img_handle == null && record_Slider?.HandleRect is { } handle) img_handle = handle.GameObject.GetComponent<Image>();
        StopRecordingAnimations();
    }

    protected override void Start() => setState(RecordState.None);

    protected override void OnDestroy()
    {
        // Leaving the screen abandons a recording that is running or paused.
        if (RecordState is RecordState.Recording or RecordState.Pause) OnRecordCancel();
        if (Instance == this) Instance = null;
    }

    public void ChangeRecord(RecordState state)
    {
        RecordState = state;
        setState(state);
    }

    void setState(RecordState state)
    {
        Debug.Log("setState recordState : " + state);
        switch (state)
        {
            case RecordState.None:
                OnRecordBackNone?.Invoke();
                OnPauseRecord?.Invoke(false);
                ShowActiveLook(false);
                InitRecordUI();
                StopRecordingAnimations();
                Screen()?.HideDeleteBtn(false);
                break;
            case RecordState.Ready:
                OnRecordBackReady?.Invoke();
                OnPauseRecord?.Invoke(false);
                ShowActiveLook(true);
                InitRecordUI();
                break;
            case RecordState.Recording:
                OnRecordBackRecording?.Invoke();
                OnPauseRecord?.Invoke(false);
                Narration()?.PlayAudio();
                ShowRecordFace(stop: true);
                ani_handle?.Play(ANI_PULSE);
                ani_recordButton?.Play(ANI_PULSE);
                ani_recordGuide?.Stop();
                Screen()?.HideDeleteBtn(true);
                Screen()?.CloseMyStudioText();
                break;
            case RecordState.Save:
                OnRecordBackSave?.Invoke();
                OnPauseRecord?.Invoke(false);
                break;
            case RecordState.Pause:
                OnRecordBackPause?.Invoke();
                OnPauseRecord?.Invoke(true);
                Narration()?.PauseAudio();
                StopRecordingAnimations();
                break;
        }
    }

    void ShowActiveLook(bool active)
    {
        gbj_active?.SetActive(active);
        gbj_activeHandle?.SetActive(active);
        gbj_inactive?.SetActive(!active);
        gbj_inactiveHandle?.SetActive(!active);
        if (active) ani_recordGuide?.Play(ANI_GUIDE);
        else ani_recordGuide?.Stop();
    }

    void StopRecordingAnimations()
    {
        StopPulse(ani_handle);
        StopPulse(ani_recordButton);
        if (btn_record?.GameObject.GetComponent<Image>() is { } face) face.Color = Color.White;
        ShowRecordFace(stop: false);
    }

    void ShowRecordFace(bool stop)
    {
        if (btn_record?.GameObject.GetComponent<Image>() is { } face && (stop ? sp_stop : sp_record) is { } sprite) face.Sprite = sprite;
    }

    public void OnClickRecordPlayButton()
    {
        Debug.Log("OnClickRecordPlayButton");
        switch (RecordState)
        {
            case RecordState.Ready:
                OnRecord();
                break;
            case RecordState.Pause:
                OnRecordResume();
                break;
            case RecordState.Recording when f_currentTime >= 1f:
                OnRecordPause();
                PopupManager.Instance?.ShowRecordCompletePopup(OnRecordResume, () =>
                {
                    if (OnRecordFileSave()) PopupManager.Instance?.ShowRecordSaveSuccessPopup();
                });
                break;
        }
    }

    public void OnClickPauseButton()
    {
        if (RecordState == RecordState.Pause) OnRecordResume();
        else if (RecordState == RecordState.Recording) OnRecordPause();
    }

    public void OnClickRetryRecordButton()
    {
        if (RecordState is not (RecordState.Recording or RecordState.Pause)) return;
        if (RecordState == RecordState.Recording) OnRecordPause();
        PopupManager.Instance?.ShowRecordRetryPopup(OnRecordResume, () =>
        {
            OnRecordCancel();
            OnRecord();
        });
    }

    public void OnRecord()
    {
        Debug.Log("OnRecord");
        Resources.UnloadUnusedAssets();
        if (FileUtility.IsRecordFileLeakStorage())
        {
            PopupManager.Instance?.ShowStorageLeakPopup();
            return;
        }
        recordFilePath = Screen()?.GetMyFolderRecordingPath() ?? string.Empty;
        if (recordFilePath.Length == 0 || !NavtiveRecordMic.StartRecording(recordFilePath))
        {
            Debug.Log("Recording error");
            if (recordFilePath.Length > 0) TellFault(NavtiveRecordMic.GetRecordingFault(), isLost: false);
            return;
        }
        ChangeRecord(RecordState.Recording);
    }

    public void OnRecordPause()
    {
        Debug.Log("OnRecordPause");
        NavtiveRecordMic.PauseRecording();
        ChangeRecord(RecordState.Pause);
    }

    public void OnRecordResume()
    {
        Debug.Log("OnRecordResume");
        NavtiveRecordMic.ResumeRecording();
        var fault = NavtiveRecordMic.GetRecordingFault();
        if (fault != RecorderFault.None)
        {
            // Still no microphone (or the file failed): the recording stays paused and says why.
            Debug.Log("OnRecordResume fault : " + fault);
            if (RecordState != RecordState.Pause) ChangeRecord(RecordState.Pause);
            TellFault(fault, isLost: true);
            return;
        }
        ChangeRecord(RecordState.Recording);
    }

    /// <summary>Stops and keeps the recording; false when short storage abandoned it instead.</summary>
    public bool OnRecordFileSave()
    {
        Debug.Log("OnRecordFileSave");
        if (FileUtility.IsRecordFileLeakStorage())
        {
            PopupManager.Instance?.ShowStorageLeakPopup();
            OnRecordCancel();
            return false;
        }
        NavtiveRecordMic.StopRecording();
        ChangeRecord(RecordState.Save);
        Debug.Log("Stop");
        Narration()?.ResetAudio();
        Resources.UnloadUnusedAssets();
        return true;
    }

    public void OnRecordCancel()
    {
        Debug.Log("OnRecordCancel");
        NavtiveRecordMic.CancelRecording();
        ChangeRecord(RecordState.Ready);
        Narration()?.ResetAudio();
        Resources.UnloadUnusedAssets();
    }

    public void OnFinishRecording()
    {
        Debug.Log("OnFinishRecording");
        OnRecordPause();
        Screen()?.HideMyStudioText();
        if (OnRecordFileSave()) PopupManager.Instance?.ShowRecordSaveSuccessPopup();
        InitRecordUI();
        b_isFinished = false;
    }

    public void InitRecordUI()
    {
        Debug.Log("InitRecordPlayer");
        f_totalTime = f_recordTotalTime * MINUTE;
        if (txtRecTime != null) txtRecTime.Value = "00:00";
        if (txtClipTime != null) txtClipTime.Value = FormatTime(f_totalTime);
        f_currentTime = 0f;
        if (record_Slider != null)
        {
            record_Slider.MaxValue = f_totalTime;
            record_Slider.SetValueWithoutNotify(0f);
            record_Slider.Interactable = false;
        }
        NavtiveRecordMic.SetFreQuency(FREQUENCY);
    }

    public void ShowRecordPanel(bool isShow) => gbj_root?.SetActive(isShow);

    public void PressDelete(string path)
    {
        Debug.Log("PressDelete path : " + path);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { Debug.Log("PressDelete error : " + e.Message); }
    }

    /// <summary>True once the elapsed time has passed the longest recording by the grace time.</summary>
    public virtual bool FinishCheck() => f_currentTime >= f_totalTime + BUFFER_SECOND;

    /// <summary>Minutes within the hour and seconds, "MM:SS".</summary>
    public static string GetTimeString(uint inSecond)
    {
        uint minutes = inSecond % 3600 / 60;
        uint seconds = inSecond % 60;
        return minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (RecordState is RecordState.Recording or RecordState.Pause) WatchRecorder();
        if (RecordState != RecordState.Recording || b_isFinished) return;

        f_currentTime += Time.DeltaTime;
        string shown = FormatTime(f_currentTime);
        bool finished = FinishCheck();
        // The time and the bar move with the screen's other pictures, on the shared beat (and once more at the end).
        if (Time.BeatTicked(f_beatPerSecond) || finished)
        {
            if (txtRecTime != null) txtRecTime.Value = shown;
            record_Slider?.SetValueWithoutNotify(f_currentTime);
        }
        if (finished)
        {
            b_isFinished = true;
            Debug.Log("Record End");
            OnFinishRecording();
            return;
        }
        if (!b_isShowText && EncouragementMarks.TryGetValue(shown, out int index))
        {
            Screen()?.ShowRecordingText(index, ENCOURAGEMENT_SECONDS);
            b_isShowText = true;
            StartCoroutine(ClearShowText());
        }
    }

    IEnumerator ClearShowText()
    {
        yield return new WaitForSeconds(ENCOURAGEMENT_SECONDS);
        b_isShowText = false;
    }

    /// <summary>A recorder that lost its microphone or could not write its file has stopped by itself: follow it.</summary>
    void WatchRecorder()
    {
        var fault = NavtiveRecordMic.GetRecordingFault();
        if (fault == RecorderFault.None) return;
        Debug.Log("Recording stopped by itself : " + fault);
        if (fault == RecorderFault.NoMicrophone)
        {
            // What was recorded stays; the child can go on once the microphone is back.
            if (RecordState == RecordState.Recording)
            {
                OnRecordPause();
                TellFault(fault, isLost: true);
            }
            return;
        }
        if (RecordState == RecordState.Recording) OnRecordPause();
        TellFault(fault, isLost: true);
        OnRecordCancel();
    }

    /// <summary>
    /// Shows why the recorder could not start or go on (<paramref name="isLost"/>): no microphone, or a file that cannot be
    /// written, where short storage has the storage popup.
    /// </summary>
    static void TellFault(RecorderFault fault, bool isLost)
    {
        var popups = PopupManager.Instance;
        if (popups == null) return;
        switch (fault)
        {
            case RecorderFault.NoMicrophone:
                popups.ShowRecordMicErrorPopup(isLost);
                break;
            case RecorderFault.WriteFailed when FileUtility.IsRecordFileLeakStorage():
                popups.ShowStorageLeakPopup();
                break;
            case RecorderFault.WriteFailed:
                popups.ShowRecordWriteErrorPopup(isLost);
                break;
        }
    }

    /// <summary>Whole minutes (at least two digits) and seconds: 300 s read "05:00", 3700 s "61:40".</summary>
    static string FormatTime(float seconds)
    {
        int whole = (int)Math.Floor(seconds);
        return (whole / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    static void StopPulse(Animator? pulse)
    {
        if (pulse == null) return;
        pulse.Stop();
        pulse.GameObject.Transform.LocalScale = System.Numerics.Vector2.One;
    }

    /// <summary>The screen's player of the book's soundtrack, which plays while the child records.</summary>
    static StreamingAudioPlayer? Narration() => StreamingAudioPlayer.Instance is { IsDestroyed: false } p ? p : null;

    static MyStudioUIController? Screen() => MyStudioUIController.Instance is { IsDestroyed: false } s ? s : null;
}

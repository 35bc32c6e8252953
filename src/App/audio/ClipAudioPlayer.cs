/*
 * Plays one in-memory clip through an AudioSource and keeps the slider, the time labels and the
 * two buttons in step with it. SetAudioClip must come first, since PlayPause does nothing without
 * a clip; Update then follows the source while it sounds. The end can be reached by playing, by
 * jumping or by dragging, and all three go through EndOfClip, whose coroutine waits, rewinds and
 * asks whether to read again. While b_isFinish is set, Update stands still and further ends are
 * ignored.
 */
using System.Collections;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using UI;

namespace Container.AudioPlayer;

/// <summary>
/// Plays one recording held in memory on its own source: play and pause, a progress slider, the times,
/// ten-second jumps, and at the end the retry question. The MyStudio screen shows it for a finished slot.
/// </summary>
public sealed class ClipAudioPlayer : Component
{
    public static ClipAudioPlayer? Instance { get; private set; }

    /// <summary>Raised by <see cref="PlayPause"/> with whether the clip is now paused.</summary>
    public static event Action<bool>? OnPauseAudio;

    public const string TIME_FORMAT = "#00:00";
    /// <summary>Real time between the end of the clip and the retry question.</summary>
    public const float END_DELAY_SECONDS = 0.5f;

    public Button? playButton;
    public Button? pauseButton;
    /// <summary>
    /// In seconds, like the source's time it is added to or taken from.
    /// </summary>
    public float f_jumpTime = 10;
    public AudioSource? mAudioSource;
    public Slider? mProgressSlider;
    public Text? mCurrentTimeText;
    public Text? mCurrentDurationText;
    public UtilitsAP.RepeatType _repeatType = UtilitsAP.RepeatType.None;
    public UtilitsAP.PlayerState _playerState = UtilitsAP.PlayerState.Ready;
    public RectTransform? handle;
    public GameObject? root;
    /// <summary>
    /// Last known position in seconds; jumps start from it when the source is not playing.
    /// </summary>
    public float f_currAudioTime;
    /// <summary>
    /// Set when the end sequence starts and cleared by the retry answer.
    /// </summary>
    public bool b_isFinish;
    public bool b_isClipAudioPlaying;

    /// <summary>The knob and the clock move on this beat (<see cref="PemiLumo.Engine.Time.BeatTicked"/>; 0 = every frame); the end is watched every frame.</summary>
    public float f_beatPerSecond;

    public bool b_IsClipAudioPlaying => b_isClipAudioPlaying;

    protected override void Awake()
    {
        Instance = this;
        // A source assigned beforehand wins, then one already on the object; a new one is added
        // only if both are missing.
        mAudioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // The check keeps a newer player's registration when an older one is destroyed after it.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Resets when hiding as well as when showing, so a hidden player does not go on sounding. The
    /// clip stays loaded.
    /// </summary>
    public void ShowClipAudioPlayer(bool isShow)
    {
        Debug.Log("ShowClipAudioPlayer isShow : " + (isShow ? "True" : "False"));
        ResetAudioPlayer();
        root?.SetActive(isShow);
    }

    /// <summary>
    /// Rewinds without unloading: the clip, its duration label and the slider's maximum are kept.
    /// The slider is set without notifying because its change event leads to OnChangeTrackProgress,
    /// which would act as if the user had dragged it.
    /// </summary>
    public void ResetAudioPlayer()
    {
        Debug.Log("ResetAudioPlayer");
        ShowHandleAni(false);
        _playerState = UtilitsAP.PlayerState.Ready;
        mAudioSource?.Stop();
        mProgressSlider?.SetValueWithoutNotify(0);
        if (mAudioSource != null) mAudioSource.time = 0;
        if (mCurrentTimeText != null) mCurrentTimeText.Value = UtilitsAP.TimeFormat(0, TIME_FORMAT);
    }

    /// <summary>
    /// A null clip is refused before the reset, so the current clip and its position are left
    /// untouched.
    /// </summary>
    public void SetAudioClip(AudioClip? clip)
    {
        if (clip == null)
        {
            Debug.Log("Clip is null");
            return;
        }
        ResetAudioPlayer();
        SetTrackToSource(clip);
    }

    private void SetTrackToSource(AudioClip clip)
    {
        Debug.Log("SetTrackToSource");
        if (mAudioSource != null) mAudioSource.clip = clip;
        // Also catches a missing source; the labels and the slider's range then keep their old
        // values.
        if (mAudioSource?.clip == null)
        {
            Debug.Log("clip is null");
            return;
        }
        if (mCurrentDurationText != null) mCurrentDurationText.Value = UtilitsAP.TimeFormat(clip.Length, TIME_FORMAT);
        if (mCurrentTimeText != null) mCurrentTimeText.Value = AudioControlPanel.ZERO_TIME;
        // Whole seconds only: a clip of 83.7 s gives a maximum of 83, and Update takes 83 as the
        // end.
        if (mProgressSlider != null) mProgressSlider.MaxValue = MathF.Truncate(clip.Length);
    }

    /// <summary>
    /// The event carries the opposite of isPlay, true meaning paused, and is raised before the
    /// source itself starts or pauses.
    /// </summary>
    public void PlayPause(bool isPlay)
    {
        Debug.Log("PlayPause isPlay : " + (isPlay ? "True" : "False"));
        if (mAudioSource?.clip == null)
        {
            Debug.Log("clip is null");
            return;
        }
        b_isClipAudioPlaying = isPlay;
        if (isPlay)
        {
            OnPauseAudio?.Invoke(false);
            _playerState = UtilitsAP.PlayerState.Playing;
            ShowHandleAni(true);
            mAudioSource.Play();
        }
        else
        {
            OnPauseAudio?.Invoke(true);
            _playerState = UtilitsAP.PlayerState.Pause;
            ShowHandleAni(false);
            mAudioSource.Pause();
        }
        // The visible button offers the opposite action, so exactly one of the pair shows.
        playButton?.GameObject.SetActive(!isPlay);
        pauseButton?.GameObject.SetActive(isPlay);
    }

    protected override void Update()
    {
        // A root that was never assigned does not match this pattern, so such a player still
        // updates; only an assigned but inactive root stops it.
        if (root is { ActiveInHierarchy: false } || mAudioSource?.clip == null || !mAudioSource.isPlaying || b_isFinish) return;
        float t = mAudioSource.time;
        f_currAudioTime = t;
        if (PemiLumo.Engine.Time.BeatTicked(f_beatPerSecond))
        {
            // Written silently, or each beat would seek the source through OnChangeTrackProgress.
            mProgressSlider?.SetValueWithoutNotify(t);
            if (mCurrentTimeText != null) mCurrentTimeText.Value = UtilitsAP.TimeFormat(t, TIME_FORMAT);
        }
        // The maximum is the length cut to whole seconds: the end comes up to a second before the clip's last sample.
        if (mProgressSlider != null && t >= mProgressSlider.MaxValue) EndOfClip();
    }

    /// <summary>
    /// With a 10 s jump in a 60 s clip, going back from 4 s gives -6 and lands on 0, while going
    /// forward from 55 s gives 65 and counts as the end.
    /// </summary>
    public void MoveToTimeOnTrack(bool isPrev)
    {
        if (mAudioSource?.clip is not { } clip) return;
        float t = mAudioSource.isPlaying ? mAudioSource.time : f_currAudioTime;
        t = isPrev ? t - f_jumpTime : t + f_jumpTime;
        if (t <= 0)
        {
            mProgressSlider?.SetValueWithoutNotify(0);
            mAudioSource.time = 0;
            if (mCurrentTimeText != null) mCurrentTimeText.Value = UtilitsAP.TimeFormat(mAudioSource.time, TIME_FORMAT);
        }
        else if (t >= clip.Length)
        {
            // A further forward jump during the pause before the retry question is ignored.
            if (_playerState == UtilitsAP.PlayerState.End) return;
            Debug.Log("2");
            EndOfClip();
        }
        else
        {
            mAudioSource.time = t;
            mProgressSlider?.SetValueWithoutNotify(t);
            f_currAudioTime = t;
            if (mCurrentTimeText != null) mCurrentTimeText.Value = UtilitsAP.TimeFormat(mProgressSlider?.Value ?? t, TIME_FORMAT);
        }
    }

    /// <summary>The slider was moved by the user.</summary>
    public void OnChangeTrackProgress()
    {
        if (mProgressSlider == null || mAudioSource == null) return;
        // Dragging to the far right counts as finishing the clip and leads to the retry question
        // instead of a seek.
        if (mProgressSlider.Value >= mProgressSlider.MaxValue)
        {
            EndOfClip();
            return;
        }
        mAudioSource.time = mProgressSlider.Value;
        f_currAudioTime = mProgressSlider.Value;
        if (mCurrentTimeText != null) mCurrentTimeText.Value = UtilitsAP.TimeFormat(f_currAudioTime, TIME_FORMAT);
    }

    public void ClearAudioPlayer()
    {
        Debug.Log("ClearAudioPlayer");
        // Must run while the clip is still set: PlayPause returns early without one, and
        // OnPauseAudio listeners would not hear of the pause.
        if (b_isClipAudioPlaying) PlayPause(false);
        f_currAudioTime = 0;
        if (mCurrentTimeText != null) mCurrentTimeText.Value = AudioControlPanel.ZERO_TIME;
        if (mCurrentDurationText != null) mCurrentDurationText.Value = AudioControlPanel.ZERO_TIME;
        mProgressSlider?.SetValueWithoutNotify(0);
        if (mAudioSource != null)
        {
            mAudioSource.clip = null;
            mAudioSource.time = 0;
        }
        b_isClipAudioPlaying = false;
        playButton?.GameObject.SetActive(true);
        pauseButton?.GameObject.SetActive(false);
        ShowHandleAni(false);
        _repeatType = UtilitsAP.RepeatType.None;
        _playerState = UtilitsAP.PlayerState.Ready;
    }

    /// <summary>
    /// Compares the displayed texts, so equality is only as fine as the time format. The zero check
    /// keeps a cleared player, whose labels are both 00:00, from counting as ended.
    /// </summary>
    public bool IsEndTime() =>
        mCurrentTimeText != null && mCurrentDurationText != null
        && mCurrentTimeText.Value == mCurrentDurationText.Value && mCurrentTimeText.Value != AudioControlPanel.ZERO_TIME;

    /// <summary>
    /// Switches the buttons and state at once but leaves the source alone; a clip still sounding
    /// runs on until the coroutine's reset stops it.
    /// </summary>
    private void EndOfClip()
    {
        if (b_isFinish) return;
        _playerState = UtilitsAP.PlayerState.End;
        playButton?.GameObject.SetActive(true);
        pauseButton?.GameObject.SetActive(false);
        b_isClipAudioPlaying = false;
        StartCoroutine(OnEndAudioListen());
    }

    private IEnumerator OnEndAudioListen()
    {
        Debug.Log("OnEndAudioListen");
        // Set before the wait, because the source may still be playing past the maximum and Update
        // would otherwise report the end again.
        b_isFinish = true;
        yield return new WaitForSecondsRealtime(END_DELAY_SECONDS);
        ResetAudioPlayer();
        // The first answer rewinds and clears b_isFinish, leaving the user to press play; the
        // second leaves for the main scene.
        PopupManager.Instance?.ShowRetryPopup(
            () =>
            {
                Debug.Log("다시 읽기");
                ResetAudioPlayer();
                b_isFinish = false;
            },
            () => PemiLumoSceneManager.Instance?.loadARMainScene(MainEnumType.EARMainViewType.Main),
            ListenNTogetherUIController.Instance?.CurrentThemeCode);
    }

    private void ShowHandleAni(bool isShow) => HandleAnimation.Show(handle?.GameObject, isShow);
}

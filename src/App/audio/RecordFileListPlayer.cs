/*
 * Drives one AudioSource through the controller's clip list and keeps slider, clock and buttons in
 * step. SetTrackToSource puts in the clip at _currTrackIndex, PlayPause starts or holds it, and
 * Update shows progress and watches for the end. Update and the slider hand an ended clip to
 * EndOrRepeat, which runs PlayAgain, or OnEndAudioListen followed by ResetAudioPlayer and
 * ChangeTrack. ChangeTrack puts in the next clip or calls FinishListenRecordFile. The clips have
 * to be loaded before SetTrackToSource is called, since an index outside the list leaves the
 * source empty.
 */
using System.Collections;
using Container.InfoSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using UI;

namespace Container.AudioPlayer;

/// <summary>
/// Plays the clips <see cref="RecordFileController"/> loaded, one after another, with play and pause, a
/// progress slider, ten-second jumps and repeat; after the last clip the history moves on to its next
/// recording entry.
/// </summary>
public sealed class RecordFileListPlayer : Component
{
    public const string TIME_FORMAT = "#00:00";
    /// <summary>Real time between a clip's end and the next clip.</summary>
    public const float END_DELAY_SECONDS = 0.5f;
    /// <summary>Real time before a repeated clip starts again.</summary>
    public const float REPEAT_DELAY_SECONDS = 0.1f;

    public UtilitsAP.RepeatType _repeatType = UtilitsAP.RepeatType.None;
    public AudioSource? mAudioSource;
    public Slider? progressSlider;
    public Text? currentTimeText;
    public Text? currentDurationText;
    public int _currTrackIndex;
    public float f_jumpTime = 10;
    public float f_currentTime;
    public RecordFileController? obj_control;
    public Button? btn_play;
    public Button? btn_pause;
    public RectTransform? handle;
    /// <summary>
    /// The state asked for, not the source's own: it stays true through the wait between two clips,
    /// and Update uses it to tell an ended clip from one not started.
    /// </summary>
    public bool b_isRecordFilePlaying;
    /// <summary>
    /// True from a clip's end until SetTrackToSource has put in the next one; meanwhile Update and
    /// OnSliderChanged ignore the track, so they do not report the same end twice.
    /// </summary>
    public bool b_isFinish;

    /// <summary>The repeat switch: shown while repeat is off (switches it on), and the other way.</summary>
    public Button? btn_repeat;
    public Button? btn_unrepeat;

    /// <summary>The knob and the clock move on this beat (<see cref="Time.BeatTicked"/>; 0 = every frame); the end is watched every frame.</summary>
    public float f_beatPerSecond;

    public bool b_IsRecordFilePlaying => b_isRecordFilePlaying;

    private List<AudioClip> Clips => obj_control?.RecordFileList ?? [];

    protected override void Start()
    {
        // SetTrackToSource repeats this lookup because it can be called before Start has run.
        mAudioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        HandleAnimation.Show(handle?.GameObject, false);
    }

    public void SetTrackToSource(bool isPlay)
    {
        Debug.Log("SetTrackToSource");
        Debug.Log("currTrackIndex : " + _currTrackIndex);
        mAudioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        var clip = _currTrackIndex >= 0 && _currTrackIndex < Clips.Count ? Clips[_currTrackIndex] : null;
        mAudioSource.clip = clip;
        if (clip == null)
        {
            Debug.Log("clip is null");
            return;
        }
        if (currentDurationText != null) currentDurationText.Value = UtilitsAP.TimeFormat(clip.Length, TIME_FORMAT);
        if (currentTimeText != null) currentTimeText.Value = AudioControlPanel.ZERO_TIME;
        if (progressSlider != null)
        {
            // Cut to whole seconds: a clip of 12.7 s gets a maximum of 12, and Update takes it as
            // ended when its time reaches 12.
            progressSlider.MaxValue = MathF.Truncate(clip.Length);
            progressSlider.SetValueWithoutNotify(0);
        }
        PlayPause(isPlay);
        b_isFinish = false;
    }

    public void PlayPause(bool isPlay)
    {
        Debug.Log("PlayPause: " + (isPlay ? "True" : "False"));
        Debug.Log("currTrackIndex : " + _currTrackIndex);
        if (mAudioSource?.clip == null)
        {
            Debug.Log("clip is null");
            return;
        }
        b_isRecordFilePlaying = isPlay;
        if (isPlay)
        {
            Debug.Log("Play");
            mAudioSource.Play();
        }
        else
        {
            Debug.Log("Pause");
            mAudioSource.Pause();
        }
        btn_play?.GameObject.SetActive(!isPlay);
        btn_pause?.GameObject.SetActive(isPlay);
        HandleAnimation.Show(handle?.GameObject, isPlay);
    }

    protected override void Update()
    {
        // Set from _repeatType ahead of the early return, so the switch is right with no clip
        // loaded and after an outside write to the field.
        btn_repeat?.GameObject.SetActive(_repeatType != UtilitsAP.RepeatType.Repeat);
        btn_unrepeat?.GameObject.SetActive(_repeatType == UtilitsAP.RepeatType.Repeat);
        if (mAudioSource?.clip == null || b_isFinish) return;
        if (!mAudioSource.isPlaying)
        {
            // Played to its last sample: a clip of whole seconds stops just short of the slider's maximum.
            if (b_isRecordFilePlaying && !mAudioSource.isPaused)
            {
                Debug.Log("End Time 1");
                EndOrRepeat();
            }
            return;
        }
        float t = mAudioSource.time;
        f_currentTime = t;
        if (Time.BeatTicked(f_beatPerSecond))
        {
            progressSlider?.SetValueWithoutNotify(t);
            if (currentTimeText != null) currentTimeText.Value = UtilitsAP.TimeFormat(t, TIME_FORMAT);
        }
        // With no slider this test is skipped and the clip runs to its last sample, where the
        // branch above picks up the end.
        if (!b_isFinish && progressSlider != null && t >= progressSlider.MaxValue)
        {
            Debug.Log("End Time 1");
            EndOrRepeat();
        }
    }

    /// <summary>The slider moved by the user.</summary>
    public void OnSliderChanged(float value)
    {
        // The player's own slider moves use SetValueWithoutNotify and so do not come here, where
        // they would seek the source. Dragging to the maximum counts as the clip's end.
        if (b_isFinish || progressSlider == null || mAudioSource == null) return;
        if (progressSlider.Value >= progressSlider.MaxValue)
        {
            Debug.Log("End Time 2");
            EndOrRepeat();
            return;
        }
        mAudioSource.time = progressSlider.Value;
        f_currentTime = progressSlider.Value;
        if (currentTimeText != null) currentTimeText.Value = UtilitsAP.TimeFormat(f_currentTime, TIME_FORMAT);
    }

    /// <summary>
    /// Jumps f_jumpTime back or forward. In a 40 s clip with a jump of 10, back from 4 gives -6 and
    /// lands on 0, forward from 20 lands on 30, and forward from 35 gives 45, which is treated as
    /// the end: repeat or next clip.
    /// </summary>
    public void MoveToTimeOnTrack(bool isPrev)
    {
        if (mAudioSource?.clip is not { } clip) return;
        float t = isPrev ? mAudioSource.time - f_jumpTime : mAudioSource.time + f_jumpTime;
        if (t <= 0)
        {
            progressSlider?.SetValueWithoutNotify(0);
            mAudioSource.time = 0;
            if (currentTimeText != null) currentTimeText.Value = UtilitsAP.TimeFormat(mAudioSource.time, TIME_FORMAT);
        }
        else if (t >= clip.Length)
        {
            if (_repeatType == UtilitsAP.RepeatType.Repeat)
            {
                StartCoroutine(PlayAgain());
                return;
            }
            Debug.Log("End Time 3");
            b_isFinish = true;
            StartCoroutine(OnEndAudioListen());
        }
        else
        {
            mAudioSource.time = t;
            progressSlider?.SetValueWithoutNotify(t);
            if (currentTimeText != null) currentTimeText.Value = UtilitsAP.TimeFormat(progressSlider?.Value ?? t, TIME_FORMAT);
        }
    }

    private void EndOrRepeat()
    {
        if (_repeatType == UtilitsAP.RepeatType.Repeat)
        {
            StartCoroutine(PlayAgain());
            return;
        }
        // Set before the coroutine starts, so that the next Update does not begin a second one.
        b_isFinish = true;
        StartCoroutine(OnEndAudioListen());
    }

    private IEnumerator PlayAgain()
    {
        if (mAudioSource == null) yield break;
        mAudioSource.time = 0;
        progressSlider?.SetValueWithoutNotify(0);
        // Update does not count a paused source as ended, so the wait does not set off another
        // repeat.
        mAudioSource.Pause();
        yield return new WaitForSecondsRealtime(REPEAT_DELAY_SECONDS);
        // The user may have pressed pause during the wait; the clip then stays silent at its
        // start.
        if (b_isRecordFilePlaying) mAudioSource.Play();
    }

    private IEnumerator OnEndAudioListen()
    {
        Debug.Log("OnEndAudioListen");
        b_isFinish = true;
        yield return new WaitForSecondsRealtime(END_DELAY_SECONDS);
        // Reset has to come first: it brings back the play button, which SetTrackToSource, reached
        // through ChangeTrack, swaps for pause again.
        ResetAudioPlayer();
        ChangeTrack();
    }

    /// <summary>
    /// Rewinds source, slider and clock but leaves the clip, _currTrackIndex, b_isRecordFilePlaying
    /// and b_isFinish as they are.
    /// </summary>
    public void ResetAudioPlayer()
    {
        Debug.Log("ResetAudioPlayer");
        HandleAnimation.Show(handle?.GameObject, false);
        mAudioSource?.Stop();
        progressSlider?.SetValueWithoutNotify(0);
        if (mAudioSource != null) mAudioSource.time = 0;
        f_currentTime = 0;
        if (currentTimeText != null) currentTimeText.Value = AudioControlPanel.ZERO_TIME;
        btn_play?.GameObject.SetActive(true);
        btn_pause?.GameObject.SetActive(false);
    }

    /// <summary>The next clip, or after the last one the history's next entry.</summary>
    public void ChangeTrack()
    {
        Debug.Log("ChangeTrack");
        Debug.Log("obj_control.RecordFileList.Count : " + Clips.Count);
        Debug.Log("currTrackIndex : " + _currTrackIndex);
        if (Clips.Count == 0) return;
        // With two clips, index 0 becomes 1 and that clip plays; 1 becomes 2, equal to the count,
        // and the list is finished.
        _currTrackIndex++;
        Debug.Log("currTrackIndex : " + _currTrackIndex);
        if (_currTrackIndex < Clips.Count) SetTrackToSource(true);
        else FinishListenRecordFile();
    }

    public void FinishListenRecordFile()
    {
        Debug.Log("FinishListenRecordFile");
        b_isRecordFilePlaying = false;
        HistoryManager.Instance?.MoveToIndexRepeatRecordFile();
        ListenNTogetherUIController.Instance?.CloseVocaPopup();
        Container.UtilSystem.VocaDicScrollView.Instance?.ResetVocaItem();
        // The next SetTrackToSource then starts with the first clip of whatever list is loaded by
        // that time.
        _currTrackIndex = 0;
        Debug.Log("currTrackIndex : " + _currTrackIndex);
    }

    public void ChangeRepeat() =>
        _repeatType = _repeatType == UtilitsAP.RepeatType.Repeat ? UtilitsAP.RepeatType.None : UtilitsAP.RepeatType.Repeat;
}

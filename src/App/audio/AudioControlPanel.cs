using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.AudioPlayer;

/// <summary>
/// The control panel of a streamed narration: play and pause, ten-second jumps, a progress slider that
/// seeks while it is dragged, repeat, the current and total time, and a sign while the sound waits for
/// the network. It reads the media player's times in milliseconds.
/// </summary>
public class AudioControlPanel : Component
{
    /// <summary>Raised by the play (false) and pause (true) buttons; animated decorations follow it.</summary>
    public static event Action<bool>? OnPauseButtonClick;

    public const float MULTIPLE_VALUE = 1000.0f;
    public const string ZERO_TIME = "00:00";

    public MediaPlayer? obj_player;
    public GameObject? rTfm_controlUI;
    public Button? btn_play;
    public Button? btn_pause;
    public Slider? obj_slider;
    public Image? img_handle;
    public Text? txt_current;
    public Text? txt_total;
    public float fJumpSeconds = 10;
    public float fBufferSecond = 1;
    public float f_limitTime = -1;
    public float f_totalTime;
    public float f_currentTime;
    public bool b_isShowingControls;
    public bool b_isControlSlider;
    public bool b_isFinished;
    public bool b_isLooping;
    public bool b_isAudioPlaying;
    public GameObject? gbj_block;

    /// <summary>The repeat switch: the first is shown while repeat is off and switches it on, the second the other way.</summary>
    public Button? btn_repeat;
    public Button? btn_unrepeat;

    /// <summary>Shown while the narration opens or waits for the network.</summary>
    public GameObject? gbj_buffering;
    /// <summary>The downloaded share of the narration, drawn along the slider's track.</summary>
    public Image? img_buffered;
    /// <summary>The handle's look while it is being dragged; its normal look is <see cref="img_handle"/>'s sprite.</summary>
    public Sprite? sp_handlePressed;

    /// <summary>The knob and the clock move on this beat (<see cref="Time.BeatTicked"/>; 0 = every frame), the narration's time is followed every frame all the same.</summary>
    public float f_beatPerSecond;

    private Sprite? _handleNormal;
    private bool _opening;

    public string CurrentTimeText => txt_current?.Value ?? "";
    public float CurrentTime => f_currentTime;
    public bool IsLooping => b_isLooping;
    public bool b_IsAudioPlaying { get => b_isAudioPlaying; set => b_isAudioPlaying = value; }
    public float TotalTime => f_totalTime;
    public float SliderMaxValue => obj_slider?.MaxValue ?? 0;

    /// <summary>The media is opening or has run dry waiting for the network.</summary>
    public bool IsShowingBuffering => gbj_buffering?.ActiveSelf ?? false;

    protected override void Awake()
    {
        if (obj_slider?.HandleRect != null && img_handle == null)
            img_handle = obj_slider.HandleRect.GameObject.GetComponentInChildren<Image>();
        _handleNormal = img_handle?.Sprite;
        ShowHandleAni(false);
        gbj_block?.SetActive(true);
        gbj_buffering?.SetActive(false);
    }

    public virtual void InitControlUI(MediaPlayer player)
    {
        obj_player = player;
        SetPlayVisible(false);
        f_totalTime = (float)(player.DurationMs * 0.001);
        if (txt_total != null) txt_total.Value = GetTimeString(f_totalTime);
        if (obj_slider != null) obj_slider.MaxValue = f_totalTime;
        b_isFinished = false;
        gbj_block?.SetActive(false);
    }

    public virtual void ResetControlUI()
    {
        SetPlayVisible(true);
        f_currentTime = 0;
        if (obj_player is { HasMetaData: true }) f_totalTime = (float)(obj_player.DurationMs * 0.001);
        if (txt_total != null) txt_total.Value = GetTimeString(f_totalTime);
        if (obj_slider != null)
        {
            obj_slider.MaxValue = f_totalTime;
            obj_slider.SetValueWithoutNotify(0);
        }
        if (txt_current != null) txt_current.Value = ZERO_TIME;
        ShowHandleAni(false);
    }

    /// <summary>
    /// The streaming player's report of the buffer: shown while opening (value 0) until playback starts
    /// (false); during playback its value is the downloaded share, drawn along the track.
    /// </summary>
    public virtual void ShowBufferText(bool isShow, float value)
    {
        _opening = isShow && value <= 0;
        if (img_buffered == null) return;
        if (isShow) img_buffered.FillAmount = Math.Clamp(value, 0, 1);
        else if (value <= 0) img_buffered.FillAmount = 0;
    }

    /// <summary>A hook for panels that do more each frame; this one does nothing.</summary>
    public virtual void UpdateFunction() { }

    public virtual bool FinishCheck() =>
        obj_player != null && obj_player.CurrentTimeMs * 0.001 >= f_totalTime - fBufferSecond;

    public virtual void ShowControlUI()
    {
        rTfm_controlUI?.SetActive(true);
        b_isShowingControls = true;
    }

    public virtual void HideControlUI()
    {
        rTfm_controlUI?.SetActive(false);
        b_isShowingControls = false;
    }

    public void ClickedDisplay()
    {
        if (b_isShowingControls) HideControlUI();
        else ShowControlUI();
    }

    protected override void Update()
    {
        gbj_buffering?.SetActive(_opening || obj_player is { IsBuffering: true });
        btn_repeat?.GameObject.SetActive(!b_isLooping);
        btn_unrepeat?.GameObject.SetActive(b_isLooping);
        UpdateFunction();
        if (obj_player != null && !b_isControlSlider && !b_isFinished && IsActiveAndEnabled)
        {
            // Advancing means the media plays: a paused narration does not count (the back button resumes only what played).
            b_isAudioPlaying = obj_player.IsPlaying;
            f_currentTime = (float)(obj_player.CurrentTimeMs * 0.001);
            if (PemiLumo.Engine.Time.BeatTicked(f_beatPerSecond) || !b_isAudioPlaying)
            {
                if (txt_current != null) txt_current.Value = GetTimeString(f_currentTime);
                if (obj_slider != null) obj_slider.Value = f_currentTime;
            }
            if (FinishCheck())
            {
                b_isFinished = true;
                b_isAudioPlaying = false;
            }
        }
        else
        {
            b_isAudioPlaying = false;
        }
    }

    public void OnClickPlay()
    {
        OnPauseButtonClick?.Invoke(false);
        SetPlayVisible(false);
        obj_player?.Play();
        b_isAudioPlaying = true;
        ShowHandleAni(true);
    }

    public void OnClickPause()
    {
        OnPauseButtonClick?.Invoke(true);
        SetPlayVisible(true);
        obj_player?.Pause();
        b_isAudioPlaying = false;
        ShowHandleAni(false);
    }

    public void OnClickFast()
    {
        if (obj_player is not { IsPlaying: true } player) return;
        double current = player.CurrentTimeMs * 0.001;
        if (current < f_totalTime - fJumpSeconds) player.Seek(player.CurrentTimeMs + fJumpSeconds * MULTIPLE_VALUE);
        else player.Seek(f_totalTime * MULTIPLE_VALUE);
    }

    public void OnClickRewind()
    {
        if (obj_player is not { IsPlaying: true } player) return;
        if (player.CurrentTimeMs > fJumpSeconds * MULTIPLE_VALUE) player.Seek(player.CurrentTimeMs - fJumpSeconds * MULTIPLE_VALUE);
        else player.Seek(0);
    }

    public void OnClickRepeat() => b_isLooping = true;

    public void OnClickUnRepeat() => b_isLooping = false;

    public void OnSliderHandleDown()
    {
        obj_player?.Pause();
        b_isControlSlider = true;
        if (obj_slider != null) obj_player?.Seek(obj_slider.Value * MULTIPLE_VALUE);
    }

    public void OnSliderHandleUp()
    {
        if (btn_pause != null && btn_pause.GameObject.ActiveSelf) obj_player?.Play();
        b_isControlSlider = false;
        if (img_handle != null && _handleNormal != null) img_handle.Sprite = _handleNormal;
    }

    public virtual void OnSliderChanged(float value)
    {
        float t = Math.Min(f_totalTime, value);
        if (f_limitTime > -1 && f_limitTime < t)
        {
            obj_slider?.SetValueWithoutNotify(f_limitTime);
            return;
        }
        if (!b_isControlSlider) return;
        obj_player?.Seek(t * MULTIPLE_VALUE);
        if (txt_current != null) txt_current.Value = GetTimeString(t);
        if (img_handle != null && sp_handlePressed != null && img_handle.Sprite != sp_handlePressed) img_handle.Sprite = sp_handlePressed;
    }

    /// <summary>Runs or stops the handle's animation; stopped, it rests in its first pose.</summary>
    public void ShowHandleAni(bool isShow) => HandleAnimation.Show(img_handle?.GameObject, isShow);

    public void ResetCurrentTime() => f_currentTime = 0;

    /// <summary>Makes <paramref name="handle"/> the slider's handle (the screens give their own picture).</summary>
    public void ChangeHandleImage(RectTransform handle)
    {
        if (obj_slider == null) return;
        bool playing = img_handle?.GetComponentInChildren<Animator>()?.IsPlaying ?? false;
        ShowHandleAni(false);
        obj_slider.HandleRect = handle;
        img_handle = handle.GameObject.GetComponentInChildren<Image>();
        _handleNormal = img_handle?.Sprite;
        obj_slider.SetValueWithoutNotify(obj_slider.Value);
        if (playing) ShowHandleAni(true);
    }

    /// <summary>Minutes and seconds of the hour, "mm:ss": hours are dropped (3725 s shows 02:05).</summary>
    public static string GetTimeString(uint inSecond)
    {
        uint inHour = inSecond % 3600;
        string minutes = (inHour < 600 ? "0" : "") + (inHour / 60);
        uint seconds = inSecond % 60;
        return minutes + ":" + (seconds < 10 ? "0" : "") + seconds;
    }

    /// <summary><see cref="GetTimeString(uint)"/> of a time truncated to whole seconds.</summary>
    public static string GetTimeString(float inSecond) =>
        GetTimeString(float.IsFinite(inSecond) && inSecond > 0 ? (uint)Math.Min(inSecond, uint.MaxValue) : 0u);

    private void SetPlayVisible(bool playVisible)
    {
        btn_play?.GameObject.SetActive(playVisible);
        btn_pause?.GameObject.SetActive(!playVisible);
    }
}

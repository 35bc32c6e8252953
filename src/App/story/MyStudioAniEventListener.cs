/*
 * Drives the host through one animator and one audio source. Speech is either a single clip
 * through playAudio or the whole list through the PlayNarrations coroutine, whose handle in
 * co_narrations lets the guide, a restart and CancleAudio stop it. Pauses arrive as events from
 * the record panel and the clip player, followed only while the component is enabled; they freeze
 * the animation and leave the speech alone.
 */
using System.Collections;
using Container.AudioPlayer;
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>The studio's host: its animation states, its spoken guide and narrations, and its freezing while recording or playback is paused.</summary>
public class MyStudioAniEventListener : Component
{
    public List<AudioClip> ac_studioNarrList = [];
    public AudioClip? ac_recGuide;
    public Animator? obj_Animator;
    public AudioSource? ani_audioSource;
    public int _currTrackIndex;
    public int _prevTrackIndex = -1;
    public bool b_showSpeakAni;
    public bool b_showIdleAni;
    public bool b_showAni;
    public List<string> MyStudioTextList = [];
    public List<string> MyStudioRecordingTextList = [];

    /// <summary>The animation states by index.</summary>
    public static readonly string[] AniStates = [PemiLumoText.MYSTUDIO_PEMI_STARTING, PemiLumoText.MYSTUDIO_PEMI_SELECT, PemiLumoText.MYSTUDIO_PEMI_IDLE];

    /// <summary>
    /// A position in AniStates; it must follow any change of order there.
    /// </summary>
    const int IDLE = 2;

    Coroutine? co_narrations;

    protected override void Awake()
    {
        obj_Animator ??= GameObject.GetComponent<Animator>();
        ani_audioSource ??= GameObject.GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        b_showIdleAni = true;
        MyStudioTextList = [PemiLumoText.MYSTUDIO_TEXT1, PemiLumoText.MYSTUDIO_TEXT2];
        MyStudioRecordingTextList = [PemiLumoText.RECORDING_1, PemiLumoText.RECORDING_2, PemiLumoText.RECORDING_3, PemiLumoText.RECORDING_4];
    }

    protected override void OnEnable()
    {
        // Every subscription needs its removal in OnDisable, or enabling again would add a second
        // call.
        RecordControlPanel.OnPauseRecord += OnPauseButtonClick;
        ClipAudioPlayer.OnPauseAudio += OnPauseButtonClick;
    }

    protected override void OnDisable()
    {
        RecordControlPanel.OnPauseRecord -= OnPauseButtonClick;
        ClipAudioPlayer.OnPauseAudio -= OnPauseButtonClick;
    }

    public void ChangeAniState(int aniIndex)
    {
        Debug.Log("ChangeAniState aniIndex : " + aniIndex);
        // An index out of range keeps the current animation, yet b_showAni is still raised.
        if (aniIndex >= 0 && aniIndex < AniStates.Length) obj_Animator?.Play(AniStates[aniIndex]);
        b_showAni = true;
    }

    public virtual void OnPauseButtonClick(bool isPause)
    {
        Debug.Log("OnPauseButtonClick isPause : " + (isPause ? "True" : "False"));
        // Speed 0 holds the current pose, and 1 continues from it.
        if (obj_Animator != null) obj_Animator.Speed = isPause ? 0f : 1f;
    }

    /// <summary>The spoken recording guide, in place of any narration still going.</summary>
    public void playRecGuide()
    {
        StopNarrations();
        playAudio(ac_recGuide);
    }

    public void playAudio(AudioClip? clip)
    {
        // With no clip given, whatever is playing goes on.
        if (ani_audioSource == null || clip == null) return;
        ani_audioSource.clip = clip;
        ani_audioSource.Play();
    }

    public void playstudioNarrList(int index)
    {
        if (index >= 0 && index < ac_studioNarrList.Count) playAudio(ac_studioNarrList[index]);
    }

    public void playstudioNarrList()
    {
        // Two runs at once would cut each other off on the shared audio source.
        StopNarrations();
        co_narrations = StartCoroutine(PlayNarrations());
    }

    void StopNarrations()
    {
        if (co_narrations != null) StopCoroutine(co_narrations);
        co_narrations = null;
    }

    IEnumerator PlayNarrations()
    {
        // The copy lets the list change during the waits without breaking the loop.
        foreach (var clip in ac_studioNarrList.ToList())
        {
            playAudio(clip);
            // A clip of 4 seconds is followed by the next one after 5.
            yield return new WaitForSeconds(clip.Length + 1f);
        }
        co_narrations = null;
    }

    /// <summary>Steps to the next narration; the last one of the list is never reached.</summary>
    public void moveToNarrIndex()
    {
        _prevTrackIndex = _currTrackIndex;
        if (ac_studioNarrList.Count < 2) return;
        // With four clips the steps go 0, 1, 2 and back to 0, since 3 < 3 fails; with two clips
        // the index stays 0.
        _currTrackIndex = _currTrackIndex + 1 < ac_studioNarrList.Count - 1 ? _currTrackIndex + 1 : 0;
        playstudioNarrList(_currTrackIndex);
    }

    public void CancleAudio()
    {
        Debug.Log("CancleAudio");
        // Cut off, the host says nothing more until asked again.
        StopNarrations();
        // When nothing is sounding, for instance in the gap between two narrations, the animation
        // is left as it is.
        if (ani_audioSource is not { isPlaying: true } source) return;
        source.Stop();
        source.clip = null;
        ChangeAniState(IDLE);
    }

    public void BlockSpeakAniBtn(bool isBlock) => b_showAni = isBlock;
}

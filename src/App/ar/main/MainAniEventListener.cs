/*
 * Runs one host's talk from tap to idle. ShowSpeakAni locks out further taps and starts Narrate,
 * which plays a holiday line if there is one and then an ordinary line, waiting out each clip's
 * length. Narrate ends by raising flags that hand over to Update, which returns to the idle
 * animation and lifts both locks once the sound has stopped.
 */
using System.Collections;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>The host character of the book menu (Pemi at night, Lumo by day): idles, and speaks its narrations when tapped.</summary>
public sealed class MainAniEventListener : Component
{
    public enum AniType : int
    {
        Pemi = 0,
        Lumo = 1,
    }

    public AniType obj_AniType;

    /// <summary>The character's ordinary narrations.</summary>
    public List<AudioClip> ac_normalNarrList = new();

    public Animator? obj_Animator;
    public AudioSource? ani_audioSource;

    /// <summary>
    /// Both indices point at the next clip to play and survive between taps, so repeated taps step
    /// through the lines.
    /// </summary>
    public int _currTrackIndex;
    public int _currHolyIndex;

    /// <summary>
    /// MainViewBuilder.Host registers its animator states under these names, so a name changed
    /// after the host is built no longer matches a state.
    /// </summary>
    public string str_lumoSpeakAni = "main_lumo_speak";
    public string str_pemiSpeakAni = "main_pemi_speak";
    public string str_lumoIdleAni = "main_lumo_Idle";
    public string str_pemiIdleAni = "main_pemi_Idle";

    /// <summary>The narrations are over; the speak animation runs until the sound stops.</summary>
    public bool b_showSpeakAni;
    public bool b_showIdleAni;

    /// <summary>Speaking, or taps blocked by the screen.</summary>
    public bool b_showAni;

    protected override void Awake()
    {
        obj_Animator ??= GetComponent<Animator>() ?? AddComponent<Animator>();
        ani_audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        b_showIdleAni = true;
    }

    protected override void Start() => obj_Animator?.Play(IdleState);

    string SpeakState => obj_AniType == AniType.Pemi ? str_pemiSpeakAni : str_lumoSpeakAni;
    string IdleState => obj_AniType == AniType.Pemi ? str_pemiIdleAni : str_lumoIdleAni;

    /// <summary>A tap on the character.</summary>
    public void ShowSpeakAni()
    {
        Debug.Log("ShowSpeakAni");
        if (b_showAni) return;
        b_showAni = true;
        if (ARUIController.Instance is { } screen) screen.b_isBlock = true;
        StartCoroutine(Narrate());
    }

    public void BlockSpeakAniBtn(bool isBlock) => b_showAni = isBlock;

    /// <summary>
    /// A 3 s holiday line and a 5 s ordinary line give 3 + 5 + 0.5 = 8.5 s before Update may end
    /// the talk.
    /// </summary>
    IEnumerator Narrate()
    {
        float wait = 0;
        var holiday = ARUIController.Instance?.ac_holidayNarrList;
        if (holiday is { Count: > 0 })
        {
            if (_currHolyIndex >= holiday.Count) _currHolyIndex = 0;
            wait = Speak(holiday[_currHolyIndex]);
            _currHolyIndex++;
        }
        yield return new WaitForSecondsRealtime(wait);

        if (ac_normalNarrList.Count > 0)
        {
            // With more than one clip the last one is left out of the rotation.
            if (_currTrackIndex >= ac_normalNarrList.Count - 1) _currTrackIndex = 0;
            wait = Speak(ac_normalNarrList[_currTrackIndex]);
            _currTrackIndex++;
        }
        yield return new WaitForSecondsRealtime(wait);

        Debug.Log("WaitfinishSpeakANi");
        yield return new WaitForSecondsRealtime(0.5f);
        b_showAni = true;
        b_showSpeakAni = true;
        b_showIdleAni = false;
    }

    /// <summary>
    /// The speak state starts even without an audio source; the returned 0 then makes the caller's
    /// wait empty.
    /// </summary>
    float Speak(AudioClip clip)
    {
        obj_Animator?.Play(SpeakState);
        Debug.Log("clip name : " + clip.Name);
        if (ani_audioSource == null) return 0;
        ani_audioSource.clip = clip;
        ani_audioSource.Play();
        return clip.Length;
    }

    protected override void Update()
    {
        // b_showIdleAni stays true until Narrate finishes, so the silence between two clips does
        // not end the talk early.
        if (!b_showSpeakAni || b_showIdleAni || (ani_audioSource?.isPlaying ?? false)) return;
        obj_Animator?.Play(IdleState);
        b_showAni = false;
        b_showSpeakAni = false;
        b_showIdleAni = true;
        if (ARUIController.Instance is { } screen) screen.b_isBlock = false;
    }
}

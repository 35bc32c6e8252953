using System.Collections;
using Container.SceneSystem;
using Container.LoadingSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI.Intro;

/// <summary>Brings the app from a cold start to its first screen: Container, permissions, the two-logo intro.</summary>
public sealed class IntroController : Component
{
    /// <summary>Seconds of each logo fade and of each pause between fades.</summary>
    public const float INTRO_FADE_TIME = 2.0f;

    /// <summary>Seconds after which a missing permission counts as refused.</summary>
    public const float APP_PERMISSION_TIMEOUT = 3.0f;

    /// <summary>The studio logo (first).</summary>
    public GameObject img_ci = null!;

    /// <summary>The app logo (second).</summary>
    public Image img_bi = null!;

    /// <summary>Set once the permission-refused toast was started; never reset.</summary>
    public bool b_timeOut;

    private CanvasGroup? cg_ci;
    private CanvasGroup? cg_bi;

    protected override void Awake()
    {
        cg_ci = img_ci.GetComponent<CanvasGroup>();
        cg_bi = img_bi.GetComponent<CanvasGroup>();
        if (cg_ci != null) cg_ci.Alpha = 0f;
        if (cg_bi != null) cg_bi.Alpha = 0f;
    }

    protected override void Start() => StartCoroutine(startUp());

    // Each step runs to its end before the next; an error in one ends the start-up there (the engine logs it).
    private IEnumerator startUp()
    {
        yield return loadContainer();
        yield return requestPermission();
        yield return showIntro();
        yield return IntroStartSteps.checkNetWork();
        yield return IntroStartSteps.SetAppInitInfo();
        yield return IntroStartSteps.startApp();
    }

    private IEnumerator loadContainer()
    {
        Debug.Log("loadContainer");
        AsyncOperation op = SceneManager.LoadSceneAsync(PemiLumoText.SCENE_CONTAINER, LoadSceneMode.Additive);
        while (!op.IsDone) yield return null;
        if (op.Error != null) throw new InvalidOperationException("Container did not load: " + op.Error);
        while (PemiLumoSceneManager.Instance is null || LoadingManager.Instance is null
               || Container.NetworkSystem.AsyncRequestManager.Instance is null || Container.PlatformSystem.PlatformManager.Instance is null) yield return null;
    }

    // Camera and microphone need no run-time grant on the desktop; only the phone build asks here.
    private IEnumerator requestPermission()
    {
        Debug.Log("requestPermission");
        yield break;
    }

    private IEnumerator showIntro()
    {
        Debug.Log("showIntro");
        MyColorUtility.FadeInOut(cg_ci, true, INTRO_FADE_TIME);
        yield return new WaitForSecondsRealtime(INTRO_FADE_TIME);
        MyColorUtility.FadeInOut(cg_ci, false, INTRO_FADE_TIME);
        yield return new WaitForSecondsRealtime(INTRO_FADE_TIME);
        MyColorUtility.FadeInOut(cg_bi, true, INTRO_FADE_TIME);
        yield return new WaitForSecondsRealtime(INTRO_FADE_TIME);
        // The last fade overlaps whatever comes next; it runs on real time so a popup of the next step does not freeze it.
        MyColorUtility.FadeInOut(cg_bi, false, INTRO_FADE_TIME)?.SetUnscaled();
    }
}

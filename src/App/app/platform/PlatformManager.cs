using Container.InfoSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using Container.WebViewSystem;
using UI;

namespace Container.PlatformSystem;

/// <summary>Forwards every platform request to the implementation chosen at start, and hands the back key to the current screen.</summary>
public sealed class PlatformManager : Component
{
    public static PlatformManager? Instance { get; private set; }

    /// <summary>Set by the launcher before Container loads; the editor answers when none is given.</summary>
    public static Func<BasePlatform>? PlatformFactory { get; set; }

    /// <summary>True while a content download runs; the back key is ignored then.</summary>
    public static Func<bool>? IsDownloading { get; set; }

    static readonly Dictionary<string, Action> dic_backHandlers = new(StringComparer.Ordinal);

    public BasePlatform runTimePlatfrom = null!;
    public bool b_IsClickBackKey;

    protected override void Awake()
    {
        Instance = this;
        runTimePlatfrom = PlatformFactory?.Invoke() ?? new EditorManager(Debug.Log);
        Debug.Log("PlatformManager runTimePlatfrom : " + runTimePlatfrom.GetType().Name);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A screen joins the back key while it lives: <paramref name="key"/> is its scene name
    /// ("StoryCollect/" + collection type for the two collections). Returns the leave action.
    /// </summary>
    public static Action JoinBackKey(string key, Action handler)
    {
        dic_backHandlers[key] = handler;
        return () => { if (dic_backHandlers.TryGetValue(key, out var h) && h == handler) dic_backHandlers.Remove(key); };
    }

    protected override void Update()
    {
        // One press is handled once; a held key does not repeat the action.
        if (!Input.BackPressed || b_IsClickBackKey) return;
        // A popup is answered first, as its refusing button would (a download does not hold that up).
        if (PopupManager.Instance is { } popups && popups.IsShow() && popups.currentPopup is { } popup)
        {
            Debug.Log("On Input Key Escape : " + popups.obj_myPopupType);
            popup.OnBackKey();
            return;
        }
        // The help pages are closed by it as by their close button, and the screen behind them stays.
        if (PopupManager.Instance is { b_isShowHelpPopup: true } help)
        {
            Debug.Log("On Input Key Escape : help");
            help.CloseHelpPopup();
            return;
        }
        if (IsDownloading?.Invoke() ?? false) return;
        Debug.Log("On Input Key Escape");
        b_IsClickBackKey = true;
        onClickAndroidBackKey();
    }

    public void onClickAndroidBackKey()
    {
        try
        {
            Debug.Log("onClickAndroidBackKey");
            var scenes = PemiLumoSceneManager.Instance;
            if (scenes == null)
            {
                Debug.Log("PemiLumoSceneManager.Instance : ");
                return;
            }
            string sceneName = scenes.mSceneName ?? "";
            Debug.Log("PemiLumoSceneManager.Instance.mSceneName : " + sceneName);
            Debug.Log("sceneName: " + sceneName);
            if (!scenes.IsSceneLoaded(sceneName))
            {
                Debug.Log("Scene is not Load");
                return;
            }
            // An open membership page is the front-most thing: the back key leaves it first.
            if (WebviewManager.Instance is { IsOpen: true } web)
            {
                web.Close();
                return;
            }
            if (sceneName == PemiLumoText.SCENE_LOGIN)
            {
                LoginUIController.Instance?.OnClickAppEixtBtn();
                return;
            }
            string key = sceneName == PemiLumoText.SCENE_STORYCOLLECT && UserInfoManager.Instance != null
                ? sceneName + "/" + UserInfoManager.Instance.MyCollectType
                : sceneName;
            if (dic_backHandlers.TryGetValue(key, out var handler)) handler();
        }
        finally
        {
            b_IsClickBackKey = false;
        }
    }

    public bool isTavrinDevice() => runTimePlatfrom.isTavrinDevice();
    public long isExternalMemoryAvailableSpace() => runTimePlatfrom.isExternalMemoryAvailableSpace();
    public string getOSVersion() => runTimePlatfrom.getOSVersion();
    public string getAppVersion(string appName) => runTimePlatfrom.getAppVersion(appName);
    public int getAppVersionCode(string appName) => runTimePlatfrom.getAppVersionCode(appName);

    public string getMacAddress()
    {
        string mac = runTimePlatfrom.getMacAddress();
        if (string.IsNullOrEmpty(mac)) mac = "Unknown";
        Debug.Log("macAddress : " + mac);
        return mac;
    }

    public bool IsSupportedConvertMp3() => false;
    public void launchWifiSetting() => runTimePlatfrom.launchWifiSetting();
    public void launchAppStore(string storeUrl) => runTimePlatfrom.launchAppStore(storeUrl);
    public bool StartRecording(string path) => runTimePlatfrom.StartRecording(path);
    public bool IsRecording() => runTimePlatfrom.IsRecording();
    public void StopRecording() => runTimePlatfrom.StopRecording();
    public void ResumeRecording() => runTimePlatfrom.ResumeRecording();
    public void PauseRecording() => runTimePlatfrom.PauseRecording();
    public void CancelRecording() => runTimePlatfrom.CancelRecording();
    public void SetFreQuency(int freQuency) => runTimePlatfrom.SetFreQuency(freQuency);
    public RecorderFault GetRecordingFault() => runTimePlatfrom.GetRecordingFault();
    public void ShowToastMessage(string message) => runTimePlatfrom.ShowToastMessage(message);

    /// <summary>Messages from native code arrive here; they are only logged.</summary>
    public void CallBackMessage(string message) => Debug.Log("Navte to App message:" + message);
}

using System.Collections;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI.Intro;

/// <summary>The start-up after the intro: network wait, app init with the version check, then automatic login or the login screen.</summary>
public static class IntroStartSteps
{
    /// <summary>The code shown when app init got no answer at all.</summary>
    public const string NO_ANSWER_CODE = "-1";

    static AppSettingManager Settings => AppSettingManager.Instance ?? throw new InvalidOperationException("AppSettingManager is missing from Container.");
    static PopupManager? Popups => PopupManager.Instance;

    /// <summary>Waits until the device is online, keeping the network popup up meanwhile and closing it when the network returns.</summary>
    public static IEnumerator checkNetWork()
    {
        Debug.Log("checkNetWork");
        if (Settings.IsConnectedWiFi()) yield break;
        while (true)
        {
            if (Settings.IsConnectedWiFi())
            {
                Popups?.Close();
                yield break;
            }
            if (Popups?.IsShow() ?? false) yield return null;
            else Popups?.ShowNetworkErrorPopup(null);
            yield return null;
        }
    }

    /// <summary>
    /// Sends app init and waits for the version check. A failed attempt waits for the network when it is the
    /// cause and tries again by itself; otherwise the connect-error popup offers the retry.
    /// </summary>
    public static IEnumerator SetAppInitInfo()
    {
        Debug.Log("SetAppInitInfo");
        var requests = AsyncRequestManager.Instance ?? throw new InvalidOperationException("AsyncRequestManager is missing from Container.");
        bool retry = false;
        requests.asyncResultManager.AppInitFailureListener = () => retry = true;
        try
        {
            while (true)
            {
                retry = false;
                var attempt = requests.AppInitInfoExecute();
                while (!attempt.IsCompleted && !Settings.IsFinishCheckUpdate) yield return null;
                if (attempt.IsFaulted) Debug.LogException(attempt.Exception!, "AppInitInfoExecute");
                if (Settings.GetAppSettingFinish || Settings.IsFinishCheckUpdate)
                {
                    while (!Settings.IsFinishCheckUpdate) yield return null;
                    yield break;
                }
                if (!Settings.IsConnectedWiFi())
                {
                    yield return checkNetWork();
                    continue;
                }
                Debug.Log("App init failed; waiting for a retry");
                while (!retry)
                {
                    if (!(Popups?.IsShow() ?? false) && !retry)
                        Popups?.ShowConnectErrorPopup(NO_ANSWER_CODE, () => retry = true);
                    yield return null;
                }
                yield return null;
            }
        }
        finally
        {
            requests.asyncResultManager.AppInitFailureListener = null;
        }
    }

    public static IEnumerator startApp()
    {
        Debug.Log("startApp");
        if (PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, false))
            yield return autoLogin();
        else
            PemiLumoSceneManager.Instance?.LoadLoginScene();
    }

    /// <summary>
    /// Logs in with the saved credentials. When that does not sign in, the answer's popup stays over the intro
    /// until it is answered and then the login screen opens; credentials the server refused are forgotten
    /// (the ID stays), so the next start does not try them again.
    /// </summary>
    public static IEnumerator autoLogin()
    {
        Debug.Log("autoLogin");
        string token = PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, "");
        string id = PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, "");
        string pw = PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, "");
        if (token.Length == 0 || id.Length == 0 || pw.Length == 0)
        {
            PemiLumoSceneManager.Instance?.LoadLoginScene();
            yield break;
        }
        var attempt = AsyncRequestManager.Instance!.LoginExecute(new LoginRequestData(id, pw));
        while (!attempt.IsCompleted) yield return null;
        if (attempt.IsFaulted) Debug.LogException(attempt.Exception!, "LoginExecute");
        var outcome = attempt.IsCompletedSuccessfully ? attempt.Result : LoginOutcome.Failed;
        if (outcome == LoginOutcome.SignedIn) yield break;
        if (outcome == LoginOutcome.Refused) ForgetRefusedLogin();
        while (Popups?.IsShow() ?? false) yield return null;
        // An answer may have switched screens itself (an invalid token opens the login screen).
        if (PemiLumoSceneManager.Instance is { mSceneName: null } scenes) scenes.LoadLoginScene();
    }

    static void ForgetRefusedLogin()
    {
        Debug.Log("Automatic login refused : the saved password is forgotten");
        PemiLumoSaveData.DeleteKey(PemiLumoSaveData.AUTO_PW);
        PemiLumoSaveData.DeleteKey(PemiLumoSaveData.AUTO_TOKEN);
        PemiLumoSaveData.SetBool(PemiLumoSaveData.AUTO_LOGIN, false);
    }
}

/*
 * Holds the server's start-up answer together with the flags that tell when the settings and the
 * version check are done. SetAppInfo stores the answer, derives the day or night state from it and
 * then runs UpdateAppVersionCheck, which compares the installed version with the server's through
 * AppVersionRule. That check ends at once or when the update popup calls back. Network state is
 * separate: Awake starts a first probe, and IsConnectedWiFi returns the last known answer.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>What the server says about the app at start-up, the store-version check, and the online test.</summary>
public sealed class AppSettingManager : Component
{
    public static AppSettingManager? Instance { get; private set; }

    public AppInitInfo? obj_appInfo;
    public MainEnumType.EDayNNightType DayNNightType = MainEnumType.EDayNNightType.Night;
    bool isDay;
    bool b_isCheckUpdate;
    bool b_isAppSettingSuccess;
    bool b_isHaveHolliday;

    /// <summary>The online test; replaceable so a run can be told the network went away.</summary>
    public NetworkReachability Reachability { get; set; } = new(() => PemiLumoURI.IsDeployed ? PemiLumoURI.URI_DOMAIN : null);

    public bool IsDay => isDay;
    public bool b_IsHaveHolliday => b_isHaveHolliday;
    public bool IsFinishCheckUpdate => b_isCheckUpdate;
    public bool GetAppSettingFinish => b_isAppSettingSuccess;
    public void SetAppSettingFinish(bool value) => b_isAppSettingSuccess = value;

    protected override void Awake()
    {
        // The newest manager wins: an earlier one is destroyed with its whole GameObject.
        if (Instance != null && Instance != this) Instance.GameObject.Destroy();
        Instance = this;
        // The first answer is in by the time the start-up asks for it.
        Reachability.Probe();
    }

    protected override void OnDestroy()
    {
        // Keeps the destruction of a replaced manager from clearing the reference to its
        // successor.
        if (Instance == this) Instance = null;
    }

    /// <summary>True on any network that can reach something: an interface up, or the API server answering.</summary>
    public bool IsConnectedWiFi() => Reachability.IsReachable();

    public AppInitInfo? GetAppInitInfo() => obj_appInfo;

    public void SetServerType(int serverType) => Debug.Log("SetServerType serverType : " + serverType);

    public void SetAppInfo(AppInitInfo appInfo)
    {
        Debug.Log("SetAppInfo");
        obj_appInfo = appInfo;
        isDay = appInfo.dayNight == AppInitCodes.DAY;
        DayNNightType = isDay ? MainEnumType.EDayNNightType.Day : MainEnumType.EDayNNightType.Night;
        if (!string.IsNullOrEmpty(appInfo.holiday)) b_isHaveHolliday = true;
        UpdateAppVersionCheck();
    }

    public void UpdateAppVersionCheck()
    {
        Debug.Log("UpdateAppVersionCheck");
        string installed = AppInfo.Version;
        Debug.Log("This app version is " + installed);
        string identifier = AppInfo.Identifier;
        Debug.Log("getLatestServerAppVersion osType : " + AppVersionRule.OS_TYPE);
        var server = AppVersionRule.LatestServerVersion(obj_appInfo);
        Debug.Log("checkAppversion");
        // With no usable server entry there is nothing to compare, so the check counts as
        // finished.
        if (server == null || string.IsNullOrEmpty(server.version))
        {
            Debug.Log("App Version is Latest Or appVersionData is null");
            b_isCheckUpdate = true;
            return;
        }
        // Only logs; IsUpdateNeeded returns false for such a version, so the method goes on to
        // mark the check finished.
        if (AppVersionRule.VersionNumber(installed) == null || AppVersionRule.VersionNumber(server.version) == null)
            Debug.Log("App version is not a.b.c (installed " + installed + ", server " + server.version + "): counted as latest");
        // Installed 1.2.3 gives 10203 and server 1.3.0 gives 10300, so the popup is shown; equal
        // or older server versions pass.
        if (AppVersionRule.IsUpdateNeeded(installed, server) && !string.IsNullOrEmpty(identifier))
        {
            // The flag is set in the popup's callback, not here, so IsFinishCheckUpdate is not
            // turned true while the popup waits.
            PopupManager.Instance?.ShowUpdatePopup(identifier, () => b_isCheckUpdate = true);
            return;
        }
        b_isCheckUpdate = true;
    }
}

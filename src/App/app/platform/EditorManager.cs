/*
 * Answers platform requests with constants and only logs the two launch requests; PlatformManager
 * builds one in Awake when its PlatformFactory is unset or returns null.
 */
using System.Net.NetworkInformation;
using Container.NetworkSystem;

namespace Container.PlatformSystem;

/// <summary>Fixed answers without any native call, for runs that want known values.</summary>
public sealed class EditorManager(Action<string> log) : BasePlatform
{
    public const long DATA_100MB = 104857600;

    /// <summary>
    /// 2 * 104857600 = 209715200 bytes, whatever the disk holds.
    /// </summary>
    public long isExternalMemoryAvailableSpace() => DATA_100MB * 2;
    public bool isTavrinDevice() => true;
    public void launchAppStore(string storeUrl) => log("Launch App Store storeUrl : " + storeUrl);
    public void launchWifiSetting() => log("Launch WiFi Setting");
    public bool IsRecording() => false;
    /// <summary>
    /// Reports success without using the path: no file is written and IsRecording stays false.
    /// </summary>
    public bool StartRecording(string path) => true;
    public void StopRecording() { }
    public void ResumeRecording() { }
    public void PauseRecording() { }
    public void CancelRecording() { }
    public void SetFreQuency(int freQuency) { }
    public void ShowToastMessage(string message) { }
    public PemiLumo.Engine.Audio.RecorderFault GetRecordingFault() => PemiLumo.Engine.Audio.RecorderFault.None;
    public string getOSVersion() => AppInitCodes.AOS;
    public string getAppVersion(string appName) => "0.0.0";
    /// <summary>
    /// Matches "0.0.0" under DesktopManager's formula: 0 * 10000 + 0 * 100 + 0 = 0.
    /// </summary>
    public int getAppVersionCode(string appName) => 0;

    public string getMacAddress()
    {
        try
        {
            // The list is discarded; only a NetworkInformationException from this call changes the
            // answer, to "Unknown".
            _ = NetworkInterface.GetAllNetworkInterfaces();
            return "001C42000009";
        }
        catch (NetworkInformationException)
        {
            return "Unknown";
        }
    }
}

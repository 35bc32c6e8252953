using PemiLumo.Engine.Audio;

namespace Container.PlatformSystem;

/// <summary>What the app asks of the operating system; one implementation per platform.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the platform bridge keeps its fixed name, without the I")]
public interface BasePlatform
{
    bool isTavrinDevice();
    /// <summary>Free bytes on the disk that holds the app's data.</summary>
    long isExternalMemoryAvailableSpace();
    /// <summary>Operating-system code used in API paths: "AOS".</summary>
    string getOSVersion();
    string getAppVersion(string appName);
    /// <summary>The device identifier sent as "deviceSN".</summary>
    string getMacAddress();
    int getAppVersionCode(string appName);
    void launchWifiSetting();
    void launchAppStore(string storeUrl);
    bool StartRecording(string path);
    bool IsRecording();
    void StopRecording();
    void ResumeRecording();
    void PauseRecording();
    void CancelRecording();
    void SetFreQuency(int freQuency);
    void ShowToastMessage(string message);
    /// <summary>Why the recorder could not start or resume, or stopped by itself (no microphone, file not writable).</summary>
    RecorderFault GetRecordingFault();
}

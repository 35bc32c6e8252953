using Container.MicRecordSystem;
using PemiLumo.Engine.Audio;
using System.Globalization;
using Container.NetworkSystem;

namespace Container.PlatformSystem;

/// <summary>
/// The desktop answers: real disk space, version and device identifier, the desktop's own network
/// settings tool and browser, the in-app toast and the microphone recorder it is given.
/// </summary>
public sealed class DesktopManager : BasePlatform
{
    /// <summary>Shown when no network settings tool is installed.</summary>
    public const string WIFI_SETTING_TOAST = "네트워크 설정 도구를 찾지 못했어요.\n컴퓨터의 네트워크 설정에서 인터넷 연결을 확인해 주세요.";
    public const string STORE_FAIL_TOAST = "브라우저를 열지 못했어요.\n새 버전은 다음 주소에서 받을 수 있어요: {0}";

    readonly string dataFolder;
    readonly string appVersion;
    readonly Func<string, string> storePage;
    readonly Action<string> toast;
    readonly Action<string> log;
    readonly Func<bool> launchSettings;
    readonly Func<string, bool> openBrowser;
    readonly Func<long> freeSpace;
    string? deviceId;

    public DesktopManager(DesktopPlatformSetup setup)
    {
        dataFolder = setup.DataFolder;
        appVersion = setup.AppVersion;
        storePage = setup.StorePage;
        toast = setup.Toast;
        log = setup.Log;
        launchSettings = setup.LaunchNetworkSettings ?? DesktopSettingsTool.Launch;
        openBrowser = setup.OpenBrowser ?? PemiLumo.Engine.Web.SystemBrowser.Open;
        Recorder = setup.Recorder;
        freeSpace = setup.FreeSpace ?? (() => FreeSpaceOf(dataFolder));
    }

    /// <summary>The microphone recorder; recording calls fail (false) while none is set.</summary>
    public INativeRecorder? Recorder { get; set; }

    public bool isTavrinDevice() => false;

    public long isExternalMemoryAvailableSpace() => freeSpace();

    /// <summary>Free bytes of the mount that holds the folder (the longest mount point containing it).</summary>
    public static long FreeSpaceOf(string folder)
    {
        string full = Path.GetFullPath(folder);
        string mount = DriveInfo.GetDrives().Select(d => d.Name)
            .Where(m => full.StartsWith(m, StringComparison.Ordinal))
            .OrderByDescending(m => m.Length).FirstOrDefault() ?? "/";
        return new DriveInfo(mount).AvailableFreeSpace;
    }

    public string getOSVersion() => AppInitCodes.AOS;

    public string getAppVersion(string appName) => appVersion;

    public int getAppVersionCode(string appName)
    {
        var parts = appVersion.Split('.');
        if (parts.Length < 3) return 0;
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int c)
            ? a * 10000 + b * 100 + c : 0;
    }

    public string getMacAddress()
    {
        try
        {
            deviceId ??= DeviceIdentity.Get(dataFolder);
        }
        catch (IOException e)
        {
            log(" getting mac address error : " + e.Message);
            return "";
        }
        return deviceId;
    }

    public void launchWifiSetting()
    {
        log("launchWifiSetting");
        if (!launchSettings()) toast(WIFI_SETTING_TOAST);
    }

    public void launchAppStore(string storeUrl)
    {
        log("Launch App Store storeUrl : " + storeUrl);
        string page = storePage(storeUrl);
        if (!openBrowser(page)) toast(string.Format(CultureInfo.InvariantCulture, STORE_FAIL_TOAST, page));
    }

    public bool StartRecording(string path)
    {
        if (Recorder == null)
        {
            log("StartRecording: no microphone recorder on this machine");
            return false;
        }
        return Recorder.StartRecording(path);
    }

    public bool IsRecording() => Recorder?.IsRecording() ?? false;
    public void StopRecording() => Recorder?.StopRecording();
    public void ResumeRecording() => Recorder?.ResumeRecording();
    public void PauseRecording() => Recorder?.PauseRecording();
    public void CancelRecording() => Recorder?.CancelRecording();
    public RecorderFault GetRecordingFault() => Recorder?.GetRecordingFault() ?? RecorderFault.NoMicrophone;

    public void SetFreQuency(int freQuency)
    {
        log("DesktopManager SetFreQuency freQuency : " + freQuency.ToString(CultureInfo.InvariantCulture));
        Recorder?.SetFreQuency(freQuency);
    }

    public void ShowToastMessage(string message)
    {
        log("ShowToastMessage message : " + message);
        toast(message);
    }
}

/// <summary>What a <see cref="DesktopManager"/> is built from.</summary>
public sealed record DesktopPlatformSetup(
    string DataFolder,
    string AppVersion,
    Func<string, string> StorePage,
    Action<string> Toast,
    Action<string> Log)
{
    public INativeRecorder? Recorder { get; init; }
    /// <summary>Starts the network settings tool; the installed desktop tool by default.</summary>
    public Func<bool>? LaunchNetworkSettings { get; init; }
    /// <summary>Free bytes of the data folder's disk; measured from the folder's mount by default.</summary>
    public Func<long>? FreeSpace { get; init; }
    /// <summary>Opens an address outside the app; the system browser by default.</summary>
    public Func<string, bool>? OpenBrowser { get; init; }
}

using Container.MicRecordSystem;
using Container.NetworkSystem;
using PemiLumo.Engine;

namespace Container.PlatformSystem;

/// <summary>Puts the platform manager into Container, with the desktop platform and the recorder's bridge to it.</summary>
public static class PlatformManagersSetup
{
    public static void Create(GameObject managers)
    {
        PlatformManager.PlatformFactory ??= DefaultPlatform;
        NavtiveRecordMic.Platform = new PlatformRecorderBridge();
        managers.AddComponent<PlatformManager>();
    }

    /// <summary>The desktop implementation on Linux; the fixed answers elsewhere.</summary>
    static BasePlatform DefaultPlatform() =>
        OperatingSystem.IsLinux()
            ? new DesktopManager(new DesktopPlatformSetup(AppInfo.DataPath, AppInfo.Version, PemiLumoURI.StorePageUrl, InAppToast.Show, Debug.Log)
            {
                Recorder = DesktopNativeRecorder.Shared,
                FreeSpace = () => AppInfo.FreeDiskSpace,
                OpenBrowser = AppInfo.OpenUrl,
            })
            : new EditorManager(Debug.Log);
}

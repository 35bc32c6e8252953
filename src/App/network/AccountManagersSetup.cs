using System.Numerics;
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using Container.WebViewSystem;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>Puts the platform, settings, request and session managers and the web view backdrop into Container.</summary>
public static class AccountManagersSetup
{
    /// <summary>Draw order of the backdrop behind an open membership page: above the screens, below loading and popups.</summary>
    public const int WEBVIEW_SORTING_ORDER = 700;

    public const string WEBVIEW_NOTICE = "회원 페이지가 새 창에서 열려 있어요.\n다 보셨으면 창을 닫거나 아래 버튼을 눌러 주세요.";
    public const string WEBVIEW_CLOSE_LABEL = "닫기";

    public static void Create(SceneBuildContext context, GameObject managers)
    {
        PlatformManager.PlatformFactory ??= DefaultPlatform;
        NavtiveRecordMic.Platform = new PlatformRecorderBridge();

        managers.AddComponent<PlatformManager>();
        managers.AddComponent<AppSettingManager>();
        managers.AddComponent<MultiTouchManager>();
        managers.AddComponent<ScreenOffPreventor>();
        managers.AddComponent<UserInfoManager>();
        var requests = managers.AddComponent<AsyncRequestManager>();
        requests.asyncResultManager = managers.AddComponent<AsyncResultManager>();
        var web = managers.AddComponent<WebviewManager>();
        web.background = BuildBackdrop(context, web);
        managers.AddComponent<PopupLinkWiring>();
        // The login screen usually follows the intro; its pictures are drawn meanwhile.
        _ = UI.LoginArt.Prepare();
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

    static GameObject BuildBackdrop(SceneBuildContext context, WebviewManager web)
    {
        var ui = new PopupUi();
        var root = context.CreateRoot("WebViewCanvas");
        root.AddComponent<Canvas>().SortingOrder = WEBVIEW_SORTING_ORDER;
        root.Transform.Stretch();
        // A plain warm wash: it only has to cover the screen and take the presses while the page is open.
        var dim = PopupUi.Fill("background", root).AddComponent<Image>();
        dim.Color = ArtPalette.Butter.ToColor();
        dim.RaycastTarget = true;
        var card = ui.Panel("card", root, 720, 300, Vector2.Zero);
        PopupUi.Label("txt_notice", card, 640, 140, new Vector2(0, 50), 32, ArtPalette.Cocoa.ToColor()).Value = WEBVIEW_NOTICE;
        ui.Button("btn_close", card, WEBVIEW_CLOSE_LABEL, PopupSkin.ConfirmFace, 260, 80, new Vector2(0, -85), web.Close);
        root.SetActive(false);
        return root;
    }
}

/// <summary>Connects the popups' buttons to the managers that do the work, once every manager is awake.</summary>
public sealed class PopupLinkWiring : Component
{
    protected override void Start()
    {
        if (PopupManager.Instance is not { } popups) return;
        var links = popups.Links;
        links.LaunchWifiSetting = () => PlatformManager.Instance?.launchWifiSetting();
        links.LaunchAppStore = id => PlatformManager.Instance?.launchAppStore(id);
        links.LogoutExecute = () => _ = AsyncRequestManager.Instance?.LogoutExecute();
        links.IsConnectedWiFi = () => AppSettingManager.Instance?.IsConnectedWiFi() ?? false;
        links.LoadMembershipUrl = url => WebviewManager.Instance?.LoadUrl(url);
        links.SignedInMember = () => UserInfoManager.Instance?.GetCurrntUser() is { } u ? (u.zelvo.name, u.zelvo.id) : null;
        links.DropSignedInUser = () => UserInfoManager.Instance?.SetCurrentUser(null);
        links.IntegratedUserUrlFormat = () => PemiLumoURI.URI_INTEGRATED_USER;
    }
}

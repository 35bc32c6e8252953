/*
 * Points the popup links at the managers that carry them out. Start does this once PopupManager's
 * Awake has set its Instance; without one, the links keep their defaults. Each link looks up its
 * manager when called, not when wired.
 */
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PlatformSystem;
using Container.UtilSystem;
using Container.WebViewSystem;
using PemiLumo.Engine;

namespace Container.PopupSystem;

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
        // Without a settings manager this reads as offline, so the integration button shows the
        // network popup instead of the page.
        links.IsConnectedWiFi = () => AppSettingManager.Instance?.IsConnectedWiFi() ?? false;
        links.LoadMembershipUrl = url => WebviewManager.Instance?.LoadUrl(url);
        links.SignedInMember = () => UserInfoManager.Instance?.GetCurrntUser() is { } u ? (u.zelvo.name, u.zelvo.id) : null;
        links.DropSignedInUser = () => UserInfoManager.Instance?.SetCurrentUser(null);
        links.IntegratedUserUrlFormat = () => PemiLumoURI.URI_INTEGRATED_USER;
        // A missing or destroyed recording screen counts as not full.
        links.MyStudioAllRecorded = () => UI.MyStudioUIController.Instance is { IsDestroyed: false, b_IsAllRecord: true };
    }
}

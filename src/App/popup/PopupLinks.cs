using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>
/// What the popups' buttons reach outside the popup system. The persistent scene wires each link to the
/// subsystem that owns it; a link left unset is logged when pressed and otherwise does nothing.
/// </summary>
public sealed class PopupLinks
{
    /// <summary>Ends the application (storage, network, update and exit popups).</summary>
    public Action QuitApp { get; set; } = AppInfo.Quit;

    /// <summary>Opens the system's network settings.</summary>
    public Action LaunchWifiSetting { get; set; } = () => Unlinked("LaunchWifiSetting");

    /// <summary>Opens the app's store page for the given identifier.</summary>
    public Action<string> LaunchAppStore { get; set; } = _ => Unlinked("LaunchAppStore");

    /// <summary>Signs the user out through the server (logout popup).</summary>
    public Action LogoutExecute { get; set; } = () => Unlinked("LogoutExecute");

    /// <summary>The app's online test; mobile data and a local network count as online.</summary>
    public Func<bool> IsConnectedWiFi { get; set; } = () => AppInfo.IsNetworkAvailable;

    /// <summary>Opens an address in the membership web view.</summary>
    public Action<string> LoadMembershipUrl { get; set; } = _ => Unlinked("LoadMembershipUrl");

    /// <summary>The signed-in member's name and id, or null without a session.</summary>
    public Func<(string name, string id)?> SignedInMember { get; set; } = () => null;

    /// <summary>Drops the signed-in user's information.</summary>
    public Action DropSignedInUser { get; set; } = () => Unlinked("DropSignedInUser");

    /// <summary>The membership-integration address, "{0}" = member name, "{1}" = member id.</summary>
    public Func<string> IntegratedUserUrlFormat { get; set; } = () => string.Empty;

    /// <summary>Number and title of the book just heard, or null when no book is selected.</summary>
    public Func<(string bookNum, string bookTitle)?> CurrentBook { get; set; } = () => null;

    /// <summary>True when the recording screen is open and both recording slots of its book are full.</summary>
    public Func<bool>? MyStudioAllRecorded { get; set; }

    static void Unlinked(string what) => Debug.Log("PopupLinks." + what + " is not linked");
}

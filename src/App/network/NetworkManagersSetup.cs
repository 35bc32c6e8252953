using Container.InfoSystem;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>Puts the user session and the request and result managers into Container.</summary>
public static class NetworkManagersSetup
{
    public static void Create(GameObject managers)
    {
        managers.AddComponent<UserInfoManager>();
        var requests = managers.AddComponent<AsyncRequestManager>();
        requests.asyncResultManager = managers.AddComponent<AsyncResultManager>();
        // The login screen usually follows the intro; its pictures are drawn meanwhile.
        _ = UI.LoginArt.Prepare();
    }
}

using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.InfoSystem;

/// <summary>The user session of this run and the two values a screen switch carries.</summary>
public sealed class UserInfoManager : Component
{
    public static UserInfoManager? Instance { get; private set; }

    /// <summary>The current session; null until the first login of the run.</summary>
    public UserInfo? obj_userInfo;

    bool isAutoLogin = true;

    public MainEnumType.EARMainViewType ARMainViewType = MainEnumType.EARMainViewType.AR;
    public MainEnumType.EMyCollectType MyCollectType = MainEnumType.EMyCollectType.POCKET;

    public bool IsAutoLogin
    {
        get => isAutoLogin;
        set => isAutoLogin = value;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetCurrentUser(UserInfo? userInfo) => obj_userInfo = userInfo;

    public UserInfo? GetCurrntUser() => obj_userInfo;

    /// <summary>The access token of the session, or the empty text without one.</summary>
    public string AccessToken => obj_userInfo?.token?.accessToken ?? "";
}

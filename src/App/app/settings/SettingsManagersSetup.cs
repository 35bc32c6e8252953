using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Puts the app settings and the screen managers (multi-touch, screen saver) into Container.</summary>
public static class SettingsManagersSetup
{
    public static void Create(GameObject managers)
    {
        managers.AddComponent<AppSettingManager>();
        managers.AddComponent<MultiTouchManager>();
        managers.AddComponent<ScreenOffPreventor>();
    }
}

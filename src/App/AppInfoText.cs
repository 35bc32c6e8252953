namespace PemiLumo;

/// <summary>The app's identity.</summary>
public static class AppIdentity
{
    public const string Title = "페미루모의 옛날이야기";
}

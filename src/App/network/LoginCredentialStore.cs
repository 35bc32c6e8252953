using Container.UtilSystem;

namespace Container.NetworkSystem;

/// <summary>The saved login of the last request: the ID in the preferences, the password in the secure store.</summary>
internal static class LoginCredentialStore
{
    public static void Save(string id, string pw)
    {
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, id);
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, pw);
    }
}

using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Every preference key of the app, and typed access to the preference store.</summary>
/// <remarks>
/// Booleans are stored as 1 and 0. The password and the access token live only in the secure store;
/// a value an older install left in the plain store is moved over the first time it is read.
/// Every write is flushed at once; a delete waits for the next flush.
/// </remarks>
public static class PemiLumoSaveData
{
    public const string DOWNLOADING_FAIL = "Downloading_Fail";
    public const string AUTO_TOKEN = "accessToken";
    public const string AUTO_ID = "id";
    public const string AUTO_PW = "pw";
    public const string AUTO_LOGIN = "autologin";
    public const string ARWARNING_POPUP = "ARWarningPopup";
    public const string RECDELWARNING_POPUP = "RecFileDelWarningPopup";
    public const string RECFILE_1 = "recFile_1";
    public const string RECFILE_2 = "recFile_2";
    public const string ICONFILE_1 = "iconFile_1";
    public const string ICONFILE_2 = "iconFile_2";
    public const string COMMON_ASSET = "CommonAsset";
    public const string BOOK_ASSET = "BookAsset";

    private const int ABSENT = -1;

    /// <summary>Whether a key's value belongs in the secure store rather than the plain one.</summary>
    public static bool IsSecureKey(string key) => key == AUTO_PW || key == AUTO_TOKEN;

    public static void SetBool(string key, bool value)
    {
        Debug.Log("key : " + key);
        Debug.Log("value : " + (value ? "True" : "False"));
        WriteBool(key, value);
    }

    /// <summary>1 is true, 0 is false; an absent key or any other number gives <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        int stored = Prefs.GetInt(key, ABSENT);
        return stored switch
        {
            1 => true,
            0 => false,
            _ => defaultValue,
        };
    }

    public static void SetString(string key, string value)
    {
        if (IsSecureKey(key))
        {
            Secure.Set(key, value);
            if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
        }
        else
        {
            Prefs.SetString(key, value);
        }
        Prefs.Save();
    }

    public static string GetString(string key, string defaultValue)
    {
        if (!IsSecureKey(key)) return Prefs.GetString(key, defaultValue);

        string? secret = Secure.Get(key);
        if (Prefs.HasKey(key))
        {
            // Left in the clear by an older install: the secure store wins if it has a value, the plain copy goes either way.
            string legacy = Prefs.GetString(key, string.Empty);
            if (secret is null && legacy.Length > 0)
            {
                Secure.Set(key, legacy);
                secret = legacy;
            }
            Prefs.DeleteKey(key);
            Prefs.Save();
        }
        return secret ?? defaultValue;
    }

    /// <summary>Removes a key from whichever store holds it; the plain store is flushed with the next write.</summary>
    public static void DeleteKey(string key)
    {
        if (IsSecureKey(key)) Secure.Delete(key);
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }

    public static bool HasKey(string key) =>
        Prefs.HasKey(key) || (IsSecureKey(key) && Secure.Get(key) is not null);

    public static void SetBoolRecordingFile(string bookSno, string folderName, bool value) =>
        WriteBool(bookSno + "_" + folderName, value);

    public static bool GetBoolRecordingFile(string bookSno, string folderName, bool defaultValue) =>
        GetBool(bookSno + "_" + folderName, defaultValue);

    public static void SetStringRecordingIconIndex(string bookNum, string iconName, string value) =>
        SetString(bookNum + "_" + iconName, value);

    public static string GetStringRecordingIconIndex(string bookNum, string iconName, string defaultValue) =>
        GetString(bookNum + "_" + iconName, defaultValue);

    public static void SaveCommonAssetVersion(string value) => SetString(COMMON_ASSET, value);

    public static string GetCommonAssetVersion(string defaultValue) => GetString(COMMON_ASSET, defaultValue);

    public static void SaveBookAssetVersion(string bookSno, string value) => SetString(BookAssetKey(bookSno), value);

    public static string GetBookAssetVersion(string bookSno, string defaultValue) => GetString(BookAssetKey(bookSno), defaultValue);

    private static string BookAssetKey(string bookSno) => BOOK_ASSET + "_" + bookSno;

    private static void WriteBool(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }

    private static PreferenceStore Prefs => PreferenceStore.Default;
    private static SecureStore Secure => SecureStore.Default;
}

using System.Text.Json;

namespace PemiLumo.Engine.Web;

/// <summary>
/// The throwaway browser profile of one web view: made fresh under the temp folder with the settings the app
/// wants (no password saving, no translation, no first-run or sign-in prompts, Korean first), marked with the
/// process that made it (<see cref="OwnedTempFolder"/>), deleted when the view closes, and swept up at a later
/// start when a kill left it behind.
/// </summary>
public static class ChromiumProfile
{
    const string Prefix = "webview-";

    /// <summary>The file naming the process that owns a profile: its id and start time.</summary>
    public const string OwnerFile = OwnedTempFolder.OwnerFile;

    /// <summary>Language of the pages and of the browser's own texts.</summary>
    public const string Language = "ko";

    /// <summary>Makes a new profile folder (under the temp folder when none is given) with its preferences and owner mark; gives its path.</summary>
    public static string Create(string? parent = null)
    {
        var dir = OwnedTempFolder.Create(Prefix, parent);
        var defaults = Path.Combine(dir, "Default");
        Directory.CreateDirectory(defaults);
        File.WriteAllText(Path.Combine(defaults, "Preferences"), JsonSerializer.Serialize(Preferences));
        return dir;
    }

    /// <summary>The folder for the browser's own temporary files, inside its profile (made when missing).</summary>
    public static string TempFolder(string profile) => Directory.CreateDirectory(Path.Combine(profile, "tmp")).FullName;

    /// <summary>Deletes a profile folder; a browser still writing its last files gets a few tries.</summary>
    public static void Delete(string? dir) => OwnedTempFolder.Delete(dir);

    /// <summary>
    /// Deletes the profiles under <paramref name="tempFolder"/> (the temp folder when null) whose owning process no
    /// longer runs; profiles of running processes, and folders without an owner mark, are left alone. Returns how
    /// many went.
    /// </summary>
    public static int RemoveStale(string? tempFolder = null) => OwnedTempFolder.RemoveStale(Prefix, tempFolder);

    /// <summary>The profile's preferences: what the browser would otherwise offer a person in a normal window.</summary>
    static readonly object Preferences = new Dictionary<string, object>
    {
        ["credentials_enable_service"] = false,
        ["credentials_enable_autosignin"] = false,
        ["profile"] = new Dictionary<string, object> { ["password_manager_enabled"] = false },
        ["autofill"] = new Dictionary<string, object> { ["profile_enabled"] = false, ["credit_card_enabled"] = false },
        ["translate"] = new Dictionary<string, object> { ["enabled"] = false },
        ["intl"] = new Dictionary<string, object> { ["accept_languages"] = "ko-KR,ko", ["selected_languages"] = "ko-KR,ko" },
        ["browser"] = new Dictionary<string, object> { ["has_seen_welcome_page"] = true, ["check_default_browser"] = false },
        ["signin"] = new Dictionary<string, object> { ["allowed"] = false },
        ["search"] = new Dictionary<string, object> { ["suggest_enabled"] = false },
    };
}

using PemiLumo.Base;

namespace PemiLumo.Engine.Web;

/// <summary>Finds the Chromium executable on PATH.</summary>
public static class ChromiumLocator
{
    static readonly string[] Names = ["chromium", "chromium-browser"];

    /// <summary>Full path of the browser, or null when none is installed.</summary>
    public static string? Find(string? pathVariable = null) => ExecutableSearch.Find(Names, pathVariable);
}

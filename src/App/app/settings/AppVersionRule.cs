using System.Globalization;
using Container.InfoSystem;
using Container.NetworkSystem;

namespace Container.UtilSystem;

/// <summary>The store-version comparison of the start-up check.</summary>
public static class AppVersionRule
{
    public const string OS_TYPE = AppInitCodes.AOS;

    /// <summary>The last entry for our OS that counts ("availableYn" "Y"), or null.</summary>
    public static AppVersionData? LatestServerVersion(AppInitInfo? info) =>
        info?.appVersionList?.LastOrDefault(v => v != null && v.osType == OS_TYPE && v.availableYn == "Y");

    /// <summary>
    /// a.b.c as the number a, b in two digits, c in two digits (1.2.3 → 10203); null when the text does not
    /// start with three decimal parts.
    /// </summary>
    public static long? VersionNumber(string? version)
    {
        if (string.IsNullOrEmpty(version)) return null;
        var parts = version.Split('.');
        if (parts.Length < 3) return null;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        string joined = string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}{2:D2}", n[0], n[1], n[2]);
        return long.TryParse(joined, NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : null;
    }

    /// <summary>True when the server offers a newer version than the installed one.</summary>
    public static bool IsUpdateNeeded(string installed, AppVersionData? server)
    {
        if (server == null || string.IsNullOrEmpty(server.version)) return false;
        // A version text we cannot read never blocks the start-up.
        if (VersionNumber(installed) is not { } mine || VersionNumber(server.version) is not { } theirs) return false;
        return mine < theirs;
    }
}

namespace Container.InfoSystem;

/// <summary>What the server says about the app at start-up.</summary>
public sealed class AppInitInfo
{
    public List<AppVersionData> appVersionList = [];
    /// <summary>Holiday code of today, or empty.</summary>
    public string holiday = "";
    /// <summary>"DAY" for the day theme; anything else is night.</summary>
    public string dayNight = "";
}

/// <summary>A store version of the app for one operating system.</summary>
public sealed class AppVersionData
{
    public string osType = "";
    public string version = "";
    public string releaseDate = "";
    public string availableYn = "";
    public string message = "";
}

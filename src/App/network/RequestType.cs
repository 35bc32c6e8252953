namespace Container.NetworkSystem;

/// <summary>The kind of a server request; decides its HTTP method and headers.</summary>
public enum RequestType
{
    Login = 0,
    Logout = 1,
    Refresh = 2,
    SaveBookReading = 3,
    SearchBookReadingList = 4,
    BookContentsAsset = 5,
    AppInitInfo = 6,
}

/// <summary>Method and header rules per request kind.</summary>
public static class RequestTypeRules
{
    /// <summary>GET for content lookups, POST for everything else (also without a body).</summary>
    public static string Method(this RequestType type) => type == RequestType.BookContentsAsset ? "GET" : "POST";

    /// <summary>Whether the request carries the session and device headers ("Authorization", "deviceSN", "appVer").</summary>
    public static bool CarriesSession(this RequestType type) => type != RequestType.AppInitInfo;
}

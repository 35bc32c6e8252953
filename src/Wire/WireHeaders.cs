namespace Container.NetworkSystem;

/// <summary>The HTTP headers the app sends with its requests and the one the server answers a rotating refresh with.</summary>
public static class WireHeaders
{
    public const string CONTENT_TYPE = "Content-Type";
    public const string ACCEPT = "accept";
    /// <summary>The bare access token, no scheme word in front.</summary>
    public const string AUTHORIZATION = "Authorization";
    public const string DEVICE_SN = "deviceSN";
    public const string APP_VER = "appVer";
    public const string COLLECTION_SNO = "collectionSno";
    /// <summary>Answer header of a token refresh that carries the replacement refresh token.</summary>
    public const string REFRESH_TOKEN = "refreshToken";

    public const string JSON = "application/json";
    /// <summary>The collection every request names.</summary>
    public const string COLLECTION = "PELU";
    /// <summary>The device serial sent when the platform gives none.</summary>
    public const string UNKNOWN_DEVICE = "Unknown";
}

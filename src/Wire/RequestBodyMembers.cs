namespace Container.NetworkSystem;

/// <summary>Members of the request bodies the server reads.</summary>
public static class RequestBodyMembers
{
    /// <summary>Login: {"id", "pw"}.</summary>
    public const string ID = "id";
    public const string PW = "pw";
    /// <summary>Token refresh: {"refreshToken"}.</summary>
    public const string REFRESH_TOKEN = "refreshToken";
}

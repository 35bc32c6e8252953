namespace Container.NetworkSystem;

/// <summary>Body of the token refresh: {"refreshToken"}, taken from the current session when made.</summary>
public sealed class RefreshRequestData
{
    [System.Text.Json.Serialization.JsonPropertyName(RequestBodyMembers.REFRESH_TOKEN)]
    public string refreshToken;

    public RefreshRequestData(string refreshToken) => this.refreshToken = refreshToken ?? "";
}

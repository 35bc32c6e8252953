namespace Container.NetworkSystem;

/// <summary>Body of the login request: {"id", "pw"}.</summary>
public sealed class LoginRequestData
{
    [System.Text.Json.Serialization.JsonPropertyName(RequestBodyMembers.ID)]
    public string id;
    [System.Text.Json.Serialization.JsonPropertyName(RequestBodyMembers.PW)]
    public string pw;

    /// <summary>Making the record also keeps the credentials for the next start (the password in the secure store).</summary>
    public LoginRequestData(string id, string pw)
    {
        this.id = id ?? "";
        this.pw = pw ?? "";
        LoginCredentialStore.Save(this.id, this.pw);
    }
}

namespace Container.NetworkSystem;

/// <summary>Placeholder until saved settings land.</summary>
internal static class LoginCredentialStore
{
    public static void Save(string id, string pw) => throw new NotImplementedException();
}

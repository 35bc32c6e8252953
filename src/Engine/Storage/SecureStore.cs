namespace PemiLumo.Engine;

/// <summary>Secrets (passwords, tokens): the desktop keyring where one answers, otherwise an encrypted file. Never the preference file.</summary>
public abstract class SecureStore
{
    /// <summary>The store of the running engine.</summary>
    public static SecureStore Default => EngineRuntime.Current.SecureStore;

    /// <summary>Where the secrets live, for the log ("keyring" or the file path).</summary>
    public abstract string Location { get; }

    /// <summary>The secret, or null when there is none.</summary>
    public abstract string? Get(string key);

    public abstract void Set(string key, string value);

    public abstract void Delete(string key);

    /// <summary>The keyring when a Secret Service really answers, else the encrypted file in <paramref name="dataFolder"/> under <paramref name="keyFile"/>.</summary>
    public static SecureStore Open(string dataFolder, string keyFile, EngineIdentity identity)
    {
        if (KeyringSecureStore.TryOpen(dataFolder, identity.KeyringService, identity.FolderName) is { } keyring) return keyring;
        return new EncryptedFileSecureStore(dataFolder, keyFile);
    }
}

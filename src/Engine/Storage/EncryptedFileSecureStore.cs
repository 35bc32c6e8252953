/*
 * Holds string secrets in a dictionary that is filled from disk once, in the constructor, and
 * written back whole and encrypted after every Set and every Delete that removes something. The
 * key must be loaded before Load can decrypt, hence the constructor's order. Save and Load share
 * one layout: nonce, then tag, then the encrypted JSON. Get answers from memory only, and _gate
 * covers both the dictionary and the write that follows a change.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace PemiLumo.Engine;

/// <summary>
/// Secrets in an AES-GCM encrypted file (<c>secrets.bin</c> in the data folder) with a random 256-bit key in a
/// per-user key file; both mode 0600. A file that does not decrypt is kept as <c>.bad</c> and the store starts empty.
/// </summary>
public sealed class EncryptedFileSecureStore : SecureStore
{
    public const string FileName = "secrets.bin";
    private const int NonceSize = 12, TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly byte[] _key;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <param name="keyFile">Usually <see cref="DefaultKeyFile"/>, apart from the data it protects.</param>
    public EncryptedFileSecureStore(string dataFolder, string keyFile)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        KeyFile = keyFile;
        _key = LoadOrCreateKey(KeyFile);
        Load();
    }

    public string FilePath { get; }
    public string KeyFile { get; }
    public override string Location => FilePath;

    /// <summary><c>$XDG_CONFIG_HOME/FOLDER/secure-store.key</c> (or under <c>~/.config</c>), for the app's folder name.</summary>
    public static string DefaultKeyFile(string dataFolder, string folderName)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // With no XDG_CONFIG_HOME, a home of /home/u and folder name App give
            // /home/u/.config/App/secure-store.key; without a home folder either, the key goes
            // under the data folder.
            config = string.IsNullOrEmpty(home) ? dataFolder : Path.Combine(home, ".config");
        }
        return Path.Combine(config, folderName, "secure-store.key");
    }

    public override string? Get(string key) { lock (_gate) return _values.TryGetValue(key, out var v) ? v : null; }

    public override void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Saving inside the lock keeps writes in the order of the changes, and stops two threads
        // from using AtomicFile's single temp name at once.
        lock (_gate) { _values[key] = value; Save(); }
    }

    public override void Delete(string key)
    {
        lock (_gate) { if (_values.Remove(key)) Save(); }
    }

    /// <summary>
    /// Callers hold _gate. For 40 bytes of JSON the blob is 68 bytes: nonce at 0 to 11, tag at 12
    /// to 27, ciphertext from 28.
    /// </summary>
    private void Save()
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(_values);
        var blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        // Each save needs a fresh nonce: repeating one under the same key breaks GCM's secrecy and
        // its tamper check.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
            aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize));
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.Write(FilePath, blob, OwnerOnly);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var blob = File.ReadAllBytes(FilePath);
            // Without this check a file under 28 bytes would give a negative array size; throwing
            // this type sends it down the same path as a failed decryption.
            if (blob.Length < NonceSize + TagSize) throw new CryptographicException("file too short");
            var plain = new byte[blob.Length - NonceSize - TagSize];
            using (var aes = new AesGcm(_key, TagSize))
                aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), plain);
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? new()) _values[k] = v;
        }
        catch (Exception e) when (e is CryptographicException or JsonException)
        {
            _values.Clear();
            // Moved away so that the next Save does not overwrite it; an earlier .bad file is
            // replaced.
            File.Move(FilePath, FilePath + ".bad", overwrite: true);
            Debug.Log($"Secure store unreadable, starting empty; kept as {FilePath}.bad : {e.Message}");
        }
    }

    /// <summary>
    /// Returns an existing 32-byte key. One of another length is set aside and replaced, after
    /// which a secrets file encrypted under a different key fails to decrypt and Load sets it aside
    /// too.
    /// </summary>
    private static byte[] LoadOrCreateKey(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length == 32) return existing;
            File.Move(path, path + ".bad", overwrite: true);
        }
        var key = RandomNumberGenerator.GetBytes(32);
        try
        {
            // CreateNew fails if the file already exists, so a key made by another process since
            // the check above is not overwritten; the catch below then reads it.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using var fs = new FileStream(path, options);
            fs.Write(key);
            fs.Flush(true);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made the key first: use that one.
            return File.ReadAllBytes(path);
        }
    }
}

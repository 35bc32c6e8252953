/*
 * Checks the two stores for secrets: one that asks a keyring helper program and one that keeps an
 * encrypted file. The helper is replaced by a small shell script in the temp folder, which either
 * answers or hangs. For the file store, a second instance on the same paths plays the restarted
 * app, so its answers come from disk.
 */
using System.Text;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SecureStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-secure-").FullName;
    private string KeyFile => Path.Combine(_dir, "keys", "secure-store.key");

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("printf 'tok-42'", "tok-42")]
    [InlineData("exec sleep 60", null)]
    public async Task The_keyring_helper_answers_or_is_given_up_at_its_time_out(string script, string? expected)
    {
        var tool = Path.Combine(_dir, "secret-tool");
        // The script reads its input to the end before it answers, so the store has to close the
        // helper's input or even the good case would time out.
        File.WriteAllText(tool, "#!/bin/sh\ncat >/dev/null\n" + script + "\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new KeyringSecureStore(tool, _dir, "org.example.storybook", "Storybook", TimeSpan.FromMilliseconds(500));
        var lookup = Task.Run(() => store.Get("accessToken"));
        // The lookup blocks, so it runs on another thread and races a 20 s limit, far above the
        // store's own 500 ms; a store that never gives up fails the test instead of hanging it.
        var first = await Task.WhenAny(lookup, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == lookup, "the lookup did not return while the helper hung");
        if (expected != null) Assert.Equal(expected, await lookup);
        else await Assert.ThrowsAsync<TimeoutException>(() => lookup);
    }

    [Fact]
    public void Secrets_survive_a_restart_encrypted_with_owner_only_files()
    {
        var store = new EncryptedFileSecureStore(_dir, KeyFile);
        store.Set("pw", "비밀번호-secret-42");
        store.Set("accessToken", "tok-abc");
        store.Delete("accessToken");

        var again = new EncryptedFileSecureStore(_dir, KeyFile);
        Assert.Equal("비밀번호-secret-42", again.Get("pw"));
        Assert.Null(again.Get("accessToken"));

        var raw = File.ReadAllBytes(store.FilePath);
        Assert.DoesNotContain("secret-42", Encoding.UTF8.GetString(raw));
        // Latin-1 turns each byte into one character, so the ASCII part of the secret would show
        // up even where UTF-8 decoding replaces invalid bytes.
        Assert.DoesNotContain("secret-42", Encoding.Latin1.GetString(raw));
        foreach (var f in new[] { store.FilePath, KeyFile })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
    }

    [Fact]
    public void A_tampered_file_or_another_key_starts_empty_and_keeps_the_file_aside()
    {
        var store = new EncryptedFileSecureStore(_dir, KeyFile);
        store.Set("pw", "x");
        var bytes = File.ReadAllBytes(store.FilePath);
        // XOR with a value other than zero always changes the byte, so the file is sure to differ.
        bytes[^1] ^= 0x55;
        File.WriteAllBytes(store.FilePath, bytes);
        var reopened = new EncryptedFileSecureStore(_dir, KeyFile);
        Assert.Null(reopened.Get("pw"));
        Assert.True(File.Exists(store.FilePath + ".bad"));

        // Writes a good file again, so that the null below comes from the wrong key and not from
        // the earlier damage.
        reopened.Set("pw", "y");
        var otherKey = new EncryptedFileSecureStore(_dir, Path.Combine(_dir, "other.key"));
        Assert.Null(otherKey.Get("pw"));
    }
}

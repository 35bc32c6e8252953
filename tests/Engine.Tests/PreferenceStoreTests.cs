/*
 * Checks that preferences come back from disk with their types and that an unreadable file is set
 * aside instead of being lost or stopping the engine. Values are written through
 * PreferenceStore.Default, which belongs to the running TestEngine, and read back by a separate
 * store on the same folder, so that only what reached the file counts.
 */
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        // The engine must be disposed before the second store opens the folder: no Save is called
        // here, so the values need only be on disk by then.
        using (var e = new TestEngine(_dir))
        {
            PreferenceStore.Default.SetInt("autologin", 1);
            PreferenceStore.Default.SetFloat("volume", 0.25f);
            PreferenceStore.Default.SetString("id", "엄마123");
            PreferenceStore.Default.SetString("gone", "x");
            PreferenceStore.Default.DeleteKey("gone");
        }
        var store = new PreferenceStore(_dir);
        Assert.Equal(1, store.GetInt("autologin"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("엄마123", store.GetString("id"));
        Assert.False(store.HasKey("gone"));
        Assert.Equal("fallback", store.GetString("autologin", "fallback"));
        Assert.Equal(7, store.GetInt("missing", 7));
    }

    /// <summary>
    /// The rows are a JSON text cut short, plain text, valid JSON whose root is an array instead of
    /// an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"autologin\": 1, \"id\": \"ab")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_as_bad_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        using var e = new TestEngine(_dir);
        Assert.Empty(PreferenceStore.Default.Keys);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.False(File.Exists(path));
        Assert.Single(e.Log, l => l.Contains("Preference file damaged"));
        // After the damaged file was moved away, the store must still be able to write a new one
        // under the usual name.
        PreferenceStore.Default.SetInt("a", 2);
        PreferenceStore.Default.Save();
        Assert.Equal(2, new PreferenceStore(_dir).GetInt("a"));
    }
}

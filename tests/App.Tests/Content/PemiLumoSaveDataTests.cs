/*
 * Checks how PemiLumoSaveData stores settings, and which of two stores each key ends up in.
 * Ordinary keys go to PreferenceStore, while the password and token go to SecureStore, with a
 * password found in the plain store moved over when it is read. Tests write through the facade,
 * then look at the stores, the file on disk or the log directly. Restart stands for a new start of
 * the app on the same data, so whatever is read after it was persisted.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Content;

[Collection(EngineCollection.Name)]
public class PemiLumoSaveDataTests
{
    /// <summary>
    /// Reads the file itself rather than the store in memory, so it shows only what has been saved.
    /// </summary>
    private static string PreferenceFileText(TempEngine e) => File.ReadAllText(Path.Combine(e.DataFolder, PreferenceStore.FileName));

    /// <summary>
    /// Null leaves the key unset. The two rows with 2 give false and true for the same stored
    /// value, so the default decides and a non-zero number does not count as true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(-1, true, true)]
    public void GetBool_reads_1_and_0_and_gives_the_default_for_anything_else(int? stored, bool defaultValue, bool expected)
    {
        using var e = new TempEngine();
        if (stored is { } v) PreferenceStore.Default.SetInt(PemiLumoSaveData.AUTO_LOGIN, v);
        Assert.Equal(expected, PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, defaultValue));
    }

    [Fact]
    public void Every_kind_of_key_survives_a_restart()
    {
        // Not a using declaration, because Restart returns a new engine that replaces this one;
        // the finally block disposes whichever is current.
        var e = new TempEngine();
        try
        {
            PemiLumoSaveData.SetBool(PemiLumoSaveData.AUTO_LOGIN, true);
            PemiLumoSaveData.SetBool(PemiLumoSaveData.DOWNLOADING_FAIL, false);
            PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, "parent01");
            PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, "비밀-pw-1");
            PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_TOKEN, "tok.en.value");
            PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
            PemiLumoSaveData.SetBoolRecordingFile("PELU003", PemiLumoSaveData.RECFILE_2, true);
            PemiLumoSaveData.SetStringRecordingIconIndex("3", PemiLumoSaveData.ICONFILE_2, "/3/0/5");
            PemiLumoSaveData.SaveCommonAssetVersion("7");
            PemiLumoSaveData.SaveBookAssetVersion("PELU003", "12");
            Assert.Contains("key : autologin", e.Log);
            Assert.Contains("value : True", e.Log);

            e = e.Restart();

            Assert.True(PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, false));
            // Stored as false and read with a default of true, so a lost value would show up; the
            // other reads likewise use a default that differs from what was stored.
            Assert.False(PemiLumoSaveData.GetBool(PemiLumoSaveData.DOWNLOADING_FAIL, true));
            Assert.Equal("parent01", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
            Assert.Equal("비밀-pw-1", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
            Assert.Equal("tok.en.value", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
            Assert.Equal("True", PemiLumoSaveData.GetString(PemiLumoSaveData.ARWARNING_POPUP, ""));
            Assert.True(PemiLumoSaveData.GetBoolRecordingFile("PELU003", PemiLumoSaveData.RECFILE_2, false));
            // Slot 1 was never written, so this shows that the two recording slots of a book do
            // not share a key.
            Assert.False(PemiLumoSaveData.GetBoolRecordingFile("PELU003", PemiLumoSaveData.RECFILE_1, false));
            Assert.Equal("/3/0/5", PemiLumoSaveData.GetStringRecordingIconIndex("3", PemiLumoSaveData.ICONFILE_2, ""));
            Assert.Equal("7", PemiLumoSaveData.GetCommonAssetVersion(""));
            Assert.Equal("12", PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));

            // The keys of the table, as other installs and the server side know them.
            Assert.True(PreferenceStore.Default.HasKey("PELU003_recFile_2"));
            // Icon keys start with the book number, "3", whereas recording keys start with the
            // serial, "PELU003"; mixing them up would lose the saved values.
            Assert.True(PreferenceStore.Default.HasKey("3_iconFile_2"));
            Assert.True(PreferenceStore.Default.HasKey("BookAsset_PELU003"));
        }
        finally { e.Dispose(); }
    }

    [Fact]
    public void Password_and_token_never_reach_the_preference_file_or_the_log()
    {
        using var e = new TempEngine();
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, "parent01");
        // Both values contain the word "secret", so one search of the file or log finds either of
        // them.
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, "hunter2-secret");
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_TOKEN, "token-abc-secret");

        string file = PreferenceFileText(e);
        // Finding the id proves the file was written, without which the absence of the others
        // would mean nothing.
        Assert.Contains("parent01", file);
        Assert.DoesNotContain("secret", file);
        // The store in memory is checked too, since a value held there would reach the file with
        // the next save.
        Assert.False(PreferenceStore.Default.HasKey(PemiLumoSaveData.AUTO_PW));
        Assert.False(PreferenceStore.Default.HasKey(PemiLumoSaveData.AUTO_TOKEN));
        Assert.DoesNotContain(e.Log, l => l.Contains("secret"));
    }

    [Fact]
    public void A_password_left_in_the_plain_store_is_read_then_moved_to_the_secure_store()
    {
        var e = new TempEngine();
        try
        {
            PreferenceStore.Default.SetString(PemiLumoSaveData.AUTO_PW, "old-install-pw");
            // Saved first so that the password really is in the file; otherwise its absence after
            // the read would prove nothing.
            PreferenceStore.Default.Save();

            Assert.Equal("old-install-pw", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
            Assert.DoesNotContain("old-install-pw", PreferenceFileText(e));
            Assert.Equal("old-install-pw", SecureStore.Default.Get(PemiLumoSaveData.AUTO_PW));

            e = e.Restart();
            // The plain copy is gone by now, so this value can only come from the secure store.
            Assert.Equal("old-install-pw", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
        }
        finally { e.Dispose(); }
    }

    [Fact]
    public void Deleting_the_login_keys_empties_both_stores()
    {
        using var e = new TempEngine();
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, "parent01");
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, "pw");
        PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_TOKEN, "tok");

        // The same DeleteKey call has to reach the plain store for the id and the secure store for
        // the other two.
        foreach (string key in new[] { PemiLumoSaveData.AUTO_ID, PemiLumoSaveData.AUTO_PW, PemiLumoSaveData.AUTO_TOKEN })
            PemiLumoSaveData.DeleteKey(key);

        Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
        Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
        Assert.Null(SecureStore.Default.Get(PemiLumoSaveData.AUTO_TOKEN));
    }
}

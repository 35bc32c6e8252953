/*
 * Starts the app three times on one data folder: the first run saves settings, the second finds
 * them and deletes the login keys, and the third finds those gone. Each using block ends by
 * disposing the driver, which quits the app, so whatever the next run reads must have reached the
 * disk. Finally the preference file itself is searched for the password and token.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

[Collection(EngineCollection.Name)]
public class SettingsRestartTests
{
    [Fact]
    public void Saved_settings_and_a_logout_survive_quitting_and_starting_the_app_again()
    {
        // Passed to each start, as the runs share nothing else that should carry the settings
        // over.
        string folder = Directory.CreateTempSubdirectory("pemilumo-restart-").FullName;
        try
        {
            using (var app = AppDriver.Start(new AppDriverOptions { DataFolder = folder }))
            {
                // Settings are touched only after this point of the start-up, in each of the three
                // runs.
                app.WaitForLog("requestPermission");
                PemiLumoSaveData.SetBool(PemiLumoSaveData.AUTO_LOGIN, true);
                PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_ID, "parent01");
                PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_PW, "pw-1234");
                PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_TOKEN, "token-1");
                PemiLumoSaveData.SetString(PemiLumoSaveData.ARWARNING_POPUP, PemiLumoText.TRUE);
                PemiLumoSaveData.SetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, true);
                // The slot's flag stands for a file: the start-up clears a flag whose recording is gone.
                string recording = FileUtility.SetRecordPath("PELU001", PemiLumoSaveData.RECFILE_1);
                Directory.CreateDirectory(Path.GetDirectoryName(recording)!);
                // A silent clip of about a tenth of a second (1102 samples at 11025 per second) is
                // enough, since only the file's presence matters to the flag.
                PemiLumo.App.Tests.Audio.SoundFiles.Write(recording, 11025, 1102, _ => 0f);
            }

            using (var app = AppDriver.Start(new AppDriverOptions { DataFolder = folder }))
            {
                app.WaitForLog("requestPermission");
                Assert.True(PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, false));
                Assert.Equal("parent01", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
                Assert.Equal("pw-1234", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
                Assert.Equal("token-1", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
                // Compares with the literal text, so a change to PemiLumoText.TRUE that would no
                // longer match settings already saved is noticed.
                Assert.Equal("True", PemiLumoSaveData.GetString(PemiLumoSaveData.ARWARNING_POPUP, ""));
                Assert.True(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));

                // A logout deletes without flushing at once; quitting still keeps the deletion.
                foreach (string key in new[] { PemiLumoSaveData.AUTO_TOKEN, PemiLumoSaveData.AUTO_ID, PemiLumoSaveData.AUTO_PW })
                    PemiLumoSaveData.DeleteKey(key);
            }

            using (var app = AppDriver.Start(new AppDriverOptions { DataFolder = folder }))
            {
                app.WaitForLog("requestPermission");
                // The empty default comes back only if the key is really gone, as the first run
                // stored a non-empty value under each of these.
                Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
                Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_PW, ""));
                Assert.Equal("", PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_TOKEN, ""));
                // The logout removes three keys only, so the automatic login switch must still be
                // on.
                Assert.True(PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, false));
            }

            // Read after the last run has quit, so it shows the file as the deletion and a further
            // start left it.
            string file = File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName));
            Assert.DoesNotContain("pw-1234", file);
            Assert.DoesNotContain("token-1", file);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

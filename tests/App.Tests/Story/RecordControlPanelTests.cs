/*
 * Drives the studio's record panel through the running app and checks its state, its time texts
 * and what it leaves on disk and in the save data. Each test starts from Recording(), which hands
 * over a stage that is already recording, then clicks buttons and steps frames with RunFast until
 * the panel gets where it should. RunFast's limits are wall-clock seconds, while CurrentTime is
 * the panel's own clock. The tests share one process, so static settings changed by one must be
 * put back.
 */
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>The record panel on the real screen, recording from a microphone that hears a steady tone.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordControlPanelTests
{
    /// <summary>
    /// Relative to the MyStudio scene, whose name the stage puts in front; paths starting with
    /// PopupCanvas/ are clicked as they stand.
    /// </summary>
    const string ROOT = "RecordControl/root/";

    static StudioStage Recording()
    {
        // The null sound backend and a synthetic microphone make this run without a sound server.
        // The caller must dispose the stage, which also puts the platform factory back.
        var stage = new StudioStage(realAudio: false, recorder: StudioStage.SyntheticRecorder()).OpenStudio();
        stage.ChooseSlot(1, 0);
        stage.Click(ROOT + "btn_record");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
        return stage;
    }

    static string Time(StudioStage stage, string text) => stage.Find(ROOT + text).GetComponent<Text>()!.Value;

    /// <summary>
    /// The popup must be active as well as hold the text, so a question left over in a closed popup
    /// does not count.
    /// </summary>
    static bool Asking(StudioStage stage, string question) =>
        stage.App.Find("PopupCanvas/popup_yesno").ActiveSelf && stage.App.Find<Text>("PopupCanvas/popup_yesno/panel/txt_msg").Value == question;

    [Fact]
    public void A_recording_left_running_stops_at_the_longest_length_saves_itself_and_resets_the_times()
    {
        float saved = RecordControlPanel.RecordLimitMinutes;
        // The limit is in minutes, so 3f / 60 is three seconds, shown as "00:03". It is set before
        // the stage opens because the clip time is checked straight after.
        RecordControlPanel.RecordLimitMinutes = 3f / 60;
        try
        {
            using var stage = Recording();
            Assert.Equal("00:03", Time(stage, "txtClipTime"));
            bool sawLimit = false;
            stage.RunFast(() =>
            {
                // The elapsed text goes back to "00:00" when the recording ends, so the limit can
                // only be caught while still recording. The |= keeps a sighting from any earlier
                // frame.
                sawLimit |= stage.Panel.RecordState == RecordState.Recording && Time(stage, "txtRecTime") == "00:03";
                return stage.Folder(1).FolderState == EFolder.FINISH_RECORDING;
            }, 20, "the recording finished by itself");

            Assert.True(sawLimit, "the limit never showed in the elapsed time");
            Assert.Contains("Record End", stage.App.Log);
            Assert.Contains("ShowRecordSaveSuccessPopup", stage.App.Log);
            Assert.Equal(RecordState.None, stage.Panel.RecordState);
            Assert.Equal("00:00", Time(stage, "txtRecTime"));
            Assert.Equal("00:03", Time(stage, "txtClipTime"));
            Assert.True(File.Exists(stage.Folder(1).MyFolder_recordFilePath));
            Assert.True(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));
        }
        finally
        {
            RecordControlPanel.RecordLimitMinutes = saved;
        }
    }

    [Fact]
    public void The_record_button_asks_to_finish_only_after_a_second_and_the_first_answer_goes_on()
    {
        using var stage = Recording();
        // Half a second is past the start but under the one-second threshold, so this click must
        // change nothing.
        stage.RunFast(() => stage.Panel.CurrentTime >= 0.5f, 10, "half a second");
        stage.Click(ROOT + "btn_record");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
        Assert.False(stage.App.Find("PopupCanvas/popup_yesno").ActiveSelf);

        stage.RunFast(() => stage.Panel.CurrentTime >= 1.0f, 10, "a second");
        stage.Click(ROOT + "btn_record");
        Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
        Assert.True(Asking(stage, PemiLumoText.POPUP_RECORD_COMPLETE));
        // Thirty stepped frames must not move the time at all, hence the exact comparison of
        // floats.
        float paused = stage.Panel.CurrentTime;
        stage.App.Step(30);
        Assert.Equal(paused, stage.Panel.CurrentTime);
        stage.Click("PopupCanvas/popup_yesno/panel/btn_1");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
    }

    [Fact]
    public void Retrying_records_again_into_the_same_file_from_the_start()
    {
        using var stage = Recording();
        // Both counters must be well above zero before the restart, or the later checks for a
        // lower sample count and a time under 0.5 s would prove little.
        stage.RunFast(() => stage.Written > 11025 / 2 && stage.Panel.CurrentTime > 2f, 10, "some recording");
        string path = stage.Panel.RecordFilePath;

        stage.Click(ROOT + "btn_retry");
        Assert.True(Asking(stage, PemiLumoText.POPUP_RECORD_RETRY));
        Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
        // The first answer only resumes; the second one, clicked further down, starts over.
        stage.Click("PopupCanvas/popup_yesno/panel/btn_1");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);

        stage.Click(ROOT + "btn_retry");
        // Read while the question is up, before the restarting answer. Written counts the current
        // recording only, so a smaller value afterwards shows that the recorder began anew.
        long before = stage.Written;
        stage.Click("PopupCanvas/popup_yesno/panel/btn_2");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
        Assert.Equal(path, stage.Panel.RecordFilePath);
        Assert.True(stage.Panel.CurrentTime < 0.5f);
        Assert.True(stage.Written < before, "the recorder did not start again");
        Assert.Equal(EFolder.RECORDING, stage.Folder(1).FolderState);
    }

    /// <summary>
    /// The texts go round in fours: the index is (mark / 300 - 1) % 4, so 1500 gives 4 % 4 = 0, the
    /// first text again.
    /// </summary>
    [Theory]
    [InlineData(300, 0)]
    [InlineData(600, 1)]
    [InlineData(900, 2)]
    [InlineData(1200, 3)]
    [InlineData(1500, 0)]
    public void At_each_five_minutes_an_encouragement_shows_for_three_seconds(int mark, int index)
    {
        using var stage = Recording();
        // Moves the panel's clock to just before the mark, such as 299.5 for 300, so the test need
        // not record for minutes.
        stage.Panel.f_currentTime = mark - 0.5f;
        stage.RunFast(() => stage.Panel.b_isShowText, 10, "the encouragement");
        Assert.Equal(stage.Screen.MyStudioRecordingTextList[index], stage.Screen.txt_myStudio!.Value);
        stage.RunFast(() => stage.Screen.cg_textBox!.Alpha > 0.99f, 10, "the text box faded in");
        stage.RunFast(() => !stage.Panel.b_isShowText, 10, "the encouragement over");
        // Three seconds after the mark, with slack for whole frames: 302.9 to 303.3 for a mark of
        // 300.
        Assert.InRange(stage.Panel.CurrentTime, mark + 2.9f, mark + 3.3f);
        // Not again in the seconds that still read the same minute.
        Assert.Single(stage.App.Log, l => l == "ShowRecordingText");
    }

    [Fact]
    public void Pausing_freezes_the_panel_and_the_host_and_going_on_lets_them_move()
    {
        using var stage = Recording();
        var handle = stage.Find(ROOT + "record_Slider/handle").GetComponent<Animator>()!;
        var host = stage.Find("studio_host").GetComponent<Animator>()!;
        // The same button pauses and resumes, without a question in between. An animator speed of
        // 0 holds its pose, and 1 is normal pace.
        stage.Click(ROOT + "btn_pause");
        Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
        Assert.Equal(0f, handle.Speed);
        Assert.Equal(0f, host.Speed);
        stage.Click(ROOT + "btn_pause");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
        Assert.Equal(1f, handle.Speed);
        Assert.Equal(1f, host.Speed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_pauses_the_recording_resumes_on_the_first_answer_and_leaving_abandons_it(bool pausedFirst)
    {
        using var stage = Recording();
        stage.RunFast(() => stage.Written > 11025 / 4, 10, "some recording");
        // Kept now because the panel is gone once the scene has been left.
        string path = stage.Panel.RecordFilePath;
        if (pausedFirst) stage.Click(ROOT + "btn_pause");

        stage.App.PressBack();
        Assert.True(Asking(stage, PemiLumoText.POPUP_BACK));
        Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
        stage.Click("PopupCanvas/popup_yesno/panel/btn_1");
        // Going on returns to the state before Back was pressed, so a recording paused by hand
        // stays paused.
        Assert.Equal(pausedFirst ? RecordState.Pause : RecordState.Recording, stage.Panel.RecordState);

        stage.App.PressBack();
        stage.Click("PopupCanvas/popup_yesno/panel/btn_2");
        // Waits for both halves of the scene change, so the file checks run only after the studio
        // is unloaded.
        stage.RunFast(() => SceneManager.IsSceneLoaded("ARMain") && !SceneManager.IsSceneLoaded("MyStudio"), 20, "back home");
        Assert.Equal(MainEnumType.EARMainViewType.Main, UserInfoManager.Instance!.ARMainViewType);
        // Abandoning leaves neither the finished file, nor the recorder's temporary one, nor a
        // saved mark that the slot holds a recording.
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(WavFileRecorder.TempPathFor(path)));
        Assert.False(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));
    }
}

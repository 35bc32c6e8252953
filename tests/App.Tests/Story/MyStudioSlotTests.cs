/*
 * Exercises the rules between a book's two slots with no real sound devices. Studio writes
 * recordings, flags and icon strings into storage and only then opens the screen, so the slots
 * start out filled or empty as each test needs. Tests that record pass in a synthetic recorder and
 * wait on its progress; the others work on the prepared files. ShownIcons reads back what a slot
 * displays. Checks go through the screen's states, the objects it shows or hides, and the stored
 * history.
 */
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using UI;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>The two slots of a book on the real screen: icons, choosing, listening, deleting, and what they tell each other.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioSlotTests
{
    const string ICONS = "IconPopupLayer/IconListPopup/panel/";
    const string RECORD = "RecordControl/root/btn_record";

    /// <summary>A studio whose slots already hold recordings with these stored icon strings (null: no recording).</summary>
    static StudioStage Studio(string? slot1Icons, string? slot2Icons, DesktopNativeRecorder? recorder = null)
    {
        var stage = new StudioStage(realAudio: false, recorder: recorder);
        // Ties each slot's recording key to its own icon key, so that the loop cannot mix the two
        // slots up.
        foreach (var (slot, icons, file) in new[] { (PemiLumoSaveData.RECFILE_1, slot1Icons, PemiLumoSaveData.ICONFILE_1), (PemiLumoSaveData.RECFILE_2, slot2Icons, PemiLumoSaveData.ICONFILE_2) })
        {
            // Null and an empty string differ: null leaves the slot without a recording, while an
            // empty string gives it one that has no icons.
            if (icons == null) continue;
            string path = Path.Combine(stage.DataFolder, FileUtility.MYSTUDIO_RECORDFILE_FOLDERNAME, "PELU001_" + slot + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Two seconds of a 400 Hz sine at 11025 samples a second, a real file that the slot
            // can load as a clip.
            SoundFiles.Write(path, 11025, 11025 * 2, i => 0.3f * MathF.Sin(2 * MathF.PI * 400 * i / 11025));
            PemiLumoSaveData.SetBoolRecordingFile("PELU001", slot, true);
            PemiLumoSaveData.SetStringRecordingIconIndex("1", file, icons);
        }
        // Opened last, after the files and history entries are in place for the screen to find.
        return stage.OpenStudio();
    }

    /// <summary>
    /// Gives the sprite index of each visible icon in display order, so a comparison also catches
    /// icons in the wrong places.
    /// </summary>
    static int[] ShownIcons(MyStudioFolder slot) =>
        slot.list_iconSlots.Where(i => i.ActiveSelf).Select(i => slot.spList_icons.IndexOf(i.GetComponent<Image>()!.Sprite!)).ToArray();

    [Theory]
    [InlineData("/3/0/5", new[] { 3, 0, 5 })]
    [InlineData("//3", new[] { 3 })]
    [InlineData("/7", new[] { 7 })]
    [InlineData("", new int[0])]
    public void Stored_icons_show_in_their_order_and_empty_parts_are_skipped(string stored, int[] shown)
    {
        using var stage = Studio(stored, null);
        Assert.Equal(EFolder.FINISH_RECORDING, stage.Folder(1).FolderState);
        Assert.Equal(shown, ShownIcons(stage.Folder(1)));
    }

    [Fact]
    public void The_icon_popup_keeps_three_choices_in_order_and_covers_confirm_while_none_is_chosen()
    {
        using var stage = Studio(null, null);
        stage.Click("folder_1/btn_empty");
        var popup = stage.Find("IconPopupLayer/IconListPopup").GetComponent<IconListPopup>()!;
        Assert.True(popup.gbj_ok_dis!.ActiveSelf);
        // While nothing is chosen the cover lies over the confirm button, and a click that cannot
        // reach it throws.
        Assert.Throws<InvalidOperationException>(() => stage.App.Click("MyStudio/" + ICONS + "btn_ok"));

        foreach (int icon in new[] { 5, 0, 3 }) stage.Click(ICONS + "tg_icon_" + icon);
        Assert.False(popup.gbj_ok_dis.ActiveSelf);
        // A fourth choice pushes out the oldest: 5, 0, 3 followed by 6 leaves 0, 3, 6, and the
        // toggle of 5 goes off.
        stage.Click(ICONS + "tg_icon_6");
        Assert.Equal([0, 3, 6], popup.GetIndexToggleIconList());
        Assert.False(popup.tg_iconList[5].IsOn);
        // Clicking a chosen icon again takes it back, so after these three the popup is empty and
        // confirm is covered once more.
        foreach (int icon in new[] { 0, 3, 6 }) stage.Click(ICONS + "tg_icon_" + icon);
        Assert.True(popup.gbj_ok_dis.ActiveSelf);

        // Cancelled: the slot stays empty. Confirmed: chosen, with the icons shown in the order they were picked.
        stage.Click(ICONS + "btn_cancle");
        Assert.Null(stage.App.TryFind("MyStudio/IconPopupLayer/IconListPopup"));
        Assert.Equal(EFolder.EMPTY, stage.Folder(1).FolderState);
        stage.ChooseSlot(1, 7, 2);
        Assert.Equal(EFolder.READY, stage.Folder(1).FolderState);
        Assert.Equal([7, 2], ShownIcons(stage.Folder(1)));
        Assert.Equal(RecordState.Ready, stage.Panel.RecordState);

        // Choosing the other slot gives up this one.
        stage.ChooseSlot(2, 1);
        Assert.Equal(EFolder.EMPTY, stage.Folder(1).FolderState);
        Assert.Empty(ShownIcons(stage.Folder(1)));
        Assert.Equal(EFolder.READY, stage.Folder(2).FolderState);
        // The path to record into must move with the choice, or the next recording would land in
        // the other slot's file.
        Assert.Equal(stage.Folder(2).MyFolder_recordFilePath, stage.Screen.GetMyFolderRecordingPath());
    }

    [Fact]
    public void Choosing_the_empty_slot_while_the_other_records_asks_first_and_a_new_recording_abandons_the_old()
    {
        using var stage = Studio(null, null, StudioStage.SyntheticRecorder());
        stage.ChooseSlot(1, 1);
        stage.Click(RECORD);
        // 5512 samples, enough that there is a started recording to abandon.
        stage.RunRealtime(() => stage.Written > 11025 / 2, 10, "half a second recorded");

        stage.Click("folder_2/btn_empty");
        Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
        // The first button refuses, and the recording that was paused for the question goes on.
        stage.Click("PopupCanvas/popup_yesno/panel/btn_1");
        Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
        Assert.Equal(EFolder.RECORDING, stage.Folder(1).FolderState);

        // This time the question is accepted, which opens the icon popup for slot 2; confirming an
        // icon there completes the change.
        stage.Click("folder_2/btn_empty");
        stage.Click("PopupCanvas/popup_yesno/panel/btn_2");
        stage.Click(ICONS + "tg_icon_4");
        stage.Click(ICONS + "btn_ok");
        Assert.Equal(EFolder.EMPTY, stage.Folder(1).FolderState);
        Assert.Equal(EFolder.READY, stage.Folder(2).FolderState);
        Assert.Equal(RecordState.Ready, stage.Panel.RecordState);
        string abandoned = stage.Folder(1).MyFolder_recordFilePath;
        // Neither the finished file nor the recorder's temporary one may be left behind by the
        // abandoned recording.
        Assert.False(File.Exists(abandoned));
        Assert.False(File.Exists(WavFileRecorder.TempPathFor(abandoned)));
    }

    [Fact]
    public void One_slot_is_listened_to_at_a_time_and_deleting_is_offered_for_recorded_slots_only()
    {
        using var stage = Studio("/1", "/2");
        Assert.True(stage.Find("btn_delete_off").ActiveSelf);
        // Both clips must be loaded before either slot is clicked to listen.
        stage.RunRealtime(() => stage.Folder(1).clipToVoice != null && stage.Folder(2).clipToVoice != null, 15, "both recordings loaded");
        Assert.True(stage.Screen.b_IsAllRecord);

        stage.Click("folder_1/btn_record");
        Assert.Equal(EFolder.LISTEN, stage.Folder(1).FolderState);
        Assert.True(stage.Find("ClipAudioPlayer/root").ActiveSelf);
        Assert.False(stage.Find("RecordControl/root").ActiveSelf);
        // Clicked while slot 1 is still in listening, so the first slot must fall back by itself.
        stage.Click("folder_2/btn_record");
        Assert.Equal(EFolder.FINISH_RECORDING, stage.Folder(1).FolderState);
        Assert.Equal(EFolder.LISTEN, stage.Folder(2).FolderState);
        // Leaving the listening state swaps the two panels back: the player hides and the record
        // control returns.
        stage.Click("folder_2/btn_listen");
        Assert.False(stage.Find("ClipAudioPlayer/root").ActiveSelf);
        Assert.True(stage.Find("RecordControl/root").ActiveSelf);

        // Switches on delete mode, which puts a cross on each recorded slot. It stays on after
        // slot 2 is deleted, so only slot 1 still shows its cross.
        stage.Click("btn_delete_off");
        Assert.True(stage.Find("folder_1/btn_x").ActiveSelf);
        Assert.True(stage.Find("folder_2/btn_x").ActiveSelf);
        stage.Click("folder_2/btn_x");
        stage.Click("PopupCanvas/popup_recordDelWarning/panel/btn_2");
        Assert.False(stage.Screen.b_IsAllRecord);
        Assert.Equal(EFolder.EMPTY, stage.Folder(2).FolderState);
        Assert.False(stage.Find("folder_2/btn_x").ActiveSelf);
        Assert.True(stage.Find("folder_1/btn_x").ActiveSelf);

        // A recording whose file went meanwhile still empties its slot and its history entry.
        File.Delete(stage.Folder(1).MyFolder_recordFilePath);
        stage.Click("folder_1/btn_x");
        stage.Click("PopupCanvas/popup_recordDelWarning/panel/btn_2");
        Assert.Equal(EFolder.EMPTY, stage.Folder(1).FolderState);
        Assert.Contains("Can not find recordFile", stage.App.Log);
        Assert.False(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, true));
        // With no recording left, neither form of the delete button is offered.
        Assert.False(stage.Find("btn_delete_off").ActiveSelf);
        Assert.False(stage.Find("btn_delete_on").ActiveSelf);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("False", true)]
    [InlineData("True", false)]
    public void Filling_the_last_free_slot_shows_the_delete_guide_after_the_toast_unless_it_was_silenced(string silenced, bool guide)
    {
        using var stage = Studio("/1", null, StudioStage.SyntheticRecorder());
        // The empty case writes nothing, so it covers a setting that was never stored; "False"
        // covers one stored but not silenced.
        if (silenced.Length > 0) PemiLumoSaveData.SetString(PemiLumoSaveData.RECDELWARNING_POPUP, silenced);
        stage.ChooseSlot(2, 3);
        stage.Click(RECORD);
        stage.RunRealtime(() => stage.Panel.CurrentTime >= 1.1f, 10, "a second recorded");
        stage.Click(RECORD);
        stage.Click("PopupCanvas/popup_yesno/panel/btn_2");
        Assert.True(stage.App.Find("PopupCanvas/popup_toast").ActiveSelf);
        // The guide comes after the toast, so it is looked for only once the toast has gone and
        // two more steps have run.
        stage.RunRealtime(() => !stage.App.Find("PopupCanvas/popup_toast").ActiveSelf, 10, "the toast gone");
        stage.App.Step(2);

        Assert.True(stage.Screen.b_IsAllRecord);
        Assert.Equal(guide, stage.App.Find("PopupCanvas/popup_tg_recordDelGuide").ActiveSelf);
    }
}

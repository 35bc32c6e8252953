/*
 * Follows one recording through its whole life on the studio screen: choosing a slot, recording,
 * pausing, resuming, saving, then listening and deleting in a second stage. Both stages open the
 * same data folder, so the second one sees what a restarted app would find. Between the two, the
 * saved file is examined by itself for rate, length and pitch, and for traces of the soundtrack
 * heard at the output. Later steps depend on the state left by earlier ones, so their order cannot
 * change.
 */
using Container.AudioPlayer;
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using UI;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>A child records over the book's soundtrack on the real screen, with a tone spoken into the microphone.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioRecordingTests : IDisposable
{
    /// <summary>
    /// In hertz. Pitch checks allow 10 Hz either side, and Peaks keeps more than 80 Hz away from
    /// it, so the voice cannot be mistaken for part of the soundtrack.
    /// </summary>
    const double TONE = 660;
    const string RECORD = "RecordControl/root/btn_record";
    const string PAUSE = "RecordControl/root/btn_pause";
    const string YES = "PopupCanvas/popup_yesno/panel/btn_2";

    readonly string _folder = Directory.CreateTempSubdirectory("pemilumo-studio-").FullName;

    /// <summary>
    /// The delete is recursive because the folder holds the recordings and other data of the
    /// stages.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Counts samples, not seconds: at 11025 a second, 11025 * 2 stands for two seconds.
    /// </summary>
    static long Written => DesktopNativeRecorder.Shared.SamplesWritten;

    [Fact]
    public void Record_pause_resume_save_keeps_the_voice_without_the_soundtrack_and_plays_it_back_after_a_restart_until_deleted()
    {
        string file;
        float[] heardWhileRecording;
        using (var stage = new StudioStage(dataFolder: _folder).OpenStudio())
        {
            stage.ChooseSlot(1, 5, 0, 3);
            Assert.Equal(EFolder.READY, stage.Folder(1).FolderState);
            Assert.Equal(RecordState.Ready, stage.Panel.RecordState);

            stage.SpeakIntoMic(TONE, 12);
            using var output = new SinkListener(stage.OutputMonitor);
            stage.Click(RECORD);
            Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
            Assert.Equal(EFolder.RECORDING, stage.Folder(1).FolderState);
            // Marks the position at the output, so that only what is heard from here on counts as
            // soundtrack during recording.
            double recordingFrom = output.Seconds;
            stage.RunRealtime(() => Written > 11025 * 2, 15, "two seconds recorded");
            heardWhileRecording = output.Samples(recordingFrom);

            stage.Click(PAUSE);
            Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
            long atPause = Written;
            double pausedFrom = output.Seconds;
            // Waits on the output's clock, because the recorder's own counter is expected to stand
            // still during the pause.
            stage.RunRealtime(() => output.Seconds > pausedFrom + 1, 10, "a second of the pause heard");
            // Up to 2756 samples, a quarter of a second, may still arrive after the click; a
            // recorder that ignored the pause would add about 11025.
            Assert.InRange(Written - atPause, 0, 11025 / 4);
            stage.Click(PAUSE);
            Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
            // Counting on from atPause brings the total above 44100 samples, at least four seconds
            // of voice.
            stage.RunRealtime(() => Written > atPause + 11025 * 2, 15, "two more seconds recorded");

            // The record button does not save at once: it pauses and asks, and only YES finishes
            // the recording.
            stage.Click(RECORD);
            Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
            stage.Click(YES);
            stage.RunRealtime(() => stage.Folder(1).clipToVoice != null, 15, "the recording loaded into its slot");
            Assert.Equal(RecordState.None, stage.Panel.RecordState);
            Assert.Equal(EFolder.FINISH_RECORDING, stage.Folder(1).FolderState);
            Assert.Contains("ShowRecordSaveSuccessPopup", stage.App.Log);
            // Kept outside the block because the stage is gone when the file is opened, and the
            // deletion checks need the path again.
            file = stage.Folder(1).MyFolder_recordFilePath;
        }

        // The voice is in the file, at the recorder's rate, without the pause; the soundtrack that the output played is not.
        var recording = AudioClipLoader.FromFile(file).Clip!;
        Assert.Equal(11025, recording.Frequency);
        Assert.InRange(recording.Length, 3.5, 7.0);
        // Drops the first 5512 samples, half a second, so the start of the recording does not
        // influence the pitch.
        var voice = Signals.Mono(recording)[(11025 / 2)..];
        Assert.InRange(Signals.DominantFrequency(voice, 11025), TONE - 10, TONE + 10);
        // Without this check a silent output would let the comparison below pass without proving
        // anything.
        Assert.True(Signals.Rms(heardWhileRecording) > 0.01, "the soundtrack did not play while recording");
        // Each strong soundtrack frequency must have less than a thousandth of the tone's power in
        // the file. Both are measured in the same recording, so its loudness does not matter.
        foreach (double hz in Peaks(heardWhileRecording, SinkListener.Rate, avoid: TONE))
            Assert.True(Signals.Power(voice, 11025, hz) < Signals.Power(voice, 11025, TONE) * 1e-3,
                $"the soundtrack's {hz} Hz is in the recording");

        using (var stage = new StudioStage(dataFolder: _folder).OpenStudio())
        {
            var slot = stage.Folder(1);
            Assert.Equal(EFolder.FINISH_RECORDING, slot.FolderState);
            Assert.Equal(EFolder.EMPTY, stage.Folder(2).FolderState);
            // The fallback given is false, so true has to come from what was stored; after the
            // deletion the same check passes true and expects false.
            Assert.True(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));
            Assert.Equal("/5/0/3", PemiLumoSaveData.GetStringRecordingIconIndex("1", PemiLumoSaveData.ICONFILE_1, ""));
            // Turns each visible icon back into its index in the sprite list, which proves both
            // the choice and its order.
            Assert.Equal([5, 0, 3], slot.list_iconSlots.Where(i => i.ActiveSelf)
                .Select(i => slot.spList_icons.IndexOf(i.GetComponent<Image>()!.Sprite!)).ToArray());

            // Listening: the recording plays at the output.
            stage.RunRealtime(() => slot.clipToVoice != null, 15, "the recording loaded");
            stage.Click("folder_1/btn_record");
            Assert.Equal(EFolder.LISTEN, slot.FolderState);
            using (var output = new SinkListener(stage.OutputMonitor))
            {
                stage.Click("ClipAudioPlayer/root/playButton");
                double from = output.Seconds;
                stage.RunRealtime(() => output.Seconds > from + 1.5, 10, "a second and a half of playback heard");
                // Skips the first 0.3 seconds of playback, which leaves at least 1.2 seconds to
                // measure.
                var heard = output.Samples(from + 0.3);
                Assert.True(Signals.Rms(heard) > 0.05, "the recording is not heard at the output");
                Assert.InRange(Signals.DominantFrequency(heard, SinkListener.Rate), TONE - 10, TONE + 10);
            }
            stage.Click("folder_1/btn_listen");
            Assert.Equal(EFolder.FINISH_RECORDING, slot.FolderState);

            // Deleting asks first; refusing keeps it, accepting removes file and history entry together.
            stage.Click("btn_delete_off");
            stage.Click("folder_1/btn_x");
            stage.Click("PopupCanvas/popup_recordDelWarning/panel/btn_1");
            Assert.True(File.Exists(file));
            stage.Click("folder_1/btn_x");
            stage.Click("PopupCanvas/popup_recordDelWarning/panel/btn_2");
            Assert.Equal(EFolder.EMPTY, slot.FolderState);
            Assert.False(File.Exists(file));
            Assert.False(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, true));
            Assert.Equal("", PemiLumoSaveData.GetStringRecordingIconIndex("1", PemiLumoSaveData.ICONFILE_1, "x"));
            Assert.False(stage.Find("btn_delete_off").ActiveSelf);
        }
    }

    /// <summary>The three strongest frequencies of a signal between 100 and 4000 Hz, at least 80 Hz from <paramref name="avoid"/> and from each other.</summary>
    static double[] Peaks(float[] x, int rate, double avoid)
    {
        // Candidates lie 10 Hz apart. With 660 to avoid, 580 to 740 are left out. The top of 4000
        // Hz stays below half of 11025, so the recording can represent each one.
        var powers = new List<(double Hz, double Power)>();
        for (double hz = 100; hz <= 4000; hz += 10)
            if (Math.Abs(hz - avoid) > 80) powers.Add((hz, Signals.Power(x, rate, hz)));
        var peaks = new List<double>();
        // Goes from strongest to weakest and skips neighbours of a peak already taken: once 440 is
        // in, 360 to 520 are passed over as the same peak.
        foreach (var (hz, _) in powers.OrderByDescending(p => p.Power))
        {
            if (peaks.All(p => Math.Abs(p - hz) > 80)) peaks.Add(hz);
            if (peaks.Count == 3) break;
        }
        return [.. peaks];
    }
}

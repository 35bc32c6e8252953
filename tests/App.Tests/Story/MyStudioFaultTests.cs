/*
 * Provokes faults before and during a recording and checks the message, the panel's state and the
 * files left on disk. Storage and write faults are simulated, by replacing FileUtility's source of
 * free storage or by handing the stage a recorder with a limited disk. The microphone fault is
 * real: UnpluggableMic loads and unloads a sink on the sound server. StudioWithSlot2Recorded
 * supplies an earlier recording whose bytes are compared at the end of the tests that use it. Both
 * the storage source and the shared recorder are static state, so the order of setting them
 * matters.
 */
using System.Diagnostics;
using Container.MicRecordSystem;
using Container.PlatformSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>What stops a recording that the child did not stop, and what each leaves behind.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioFaultTests : IDisposable
{
    /// <summary>
    /// One button with several effects: it starts when ready, goes on when paused, and while
    /// recording brings up the question that can finish it.
    /// </summary>
    const string RECORD = "RecordControl/root/btn_record";
    const string POPUP_MSG = "PopupCanvas/popup_confirm/panel/txt_msg";

    /// <summary>
    /// The source is static and would stay replaced for later tests. xUnit makes a new instance for
    /// each test case, so this keeps the value from before the test and Dispose puts it back.
    /// </summary>
    readonly Func<long> _freeStorage = FileUtility.FreeStorageSource;

    public void Dispose() => FileUtility.FreeStorageSource = _freeStorage;

    static string Text(StudioStage stage, string path) => stage.App.Find<Text>(path).Value;

    static bool Shown(StudioStage stage, string view) => stage.App.Find("PopupCanvas/" + view).ActiveSelf;

    /// <summary>Book 1 with a recording in slot 2 already, which nothing below may touch.</summary>
    static (StudioStage Stage, string Earlier, byte[] EarlierBytes) StudioWithSlot2Recorded(bool realAudio, DesktopNativeRecorder? recorder = null)
    {
        var stage = new StudioStage(realAudio, recorder: recorder);
        string earlier = Path.Combine(stage.DataFolder, FileUtility.MYSTUDIO_RECORDFILE_FOLDERNAME, "PELU001_recFile_2.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(earlier)!);
        SoundFiles.Write(earlier, 11025, 11025, i => 0.3f * MathF.Sin(2 * MathF.PI * 300 * i / 11025));
        // The file alone is not enough: the save data must also say that slot 2 is recorded. Both
        // are in place before the studio opens and reads them.
        PemiLumoSaveData.SetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_2, true);
        stage.OpenStudio();
        // Guards the setup: had slot 2 not been accepted as a recording, comparing its bytes later
        // would say little.
        Assert.Equal(EFolder.FINISH_RECORDING, stage.Folder(2).FolderState);
        // The bytes are read after the studio has opened, so the comparison covers what the
        // recording does and not what the start did.
        return (stage, earlier, File.ReadAllBytes(earlier));
    }

    [Theory]
    [InlineData("storage short", "popup_storage_leak", PemiLumoText.POPUP_STORAGELEAK_MSG)]
    [InlineData("no microphone", "popup_confirm", PemiLumoText.POPUP_RECORD_NOMIC)]
    [InlineData("folder not writable", "popup_confirm", PemiLumoText.POPUP_RECORD_CANNOTSTART)]
    public void A_recording_that_cannot_start_says_why_and_leaves_the_panel_ready(string fault, string view, string message)
    {
        using var stage = new StudioStage(realAudio: false);
        string recordings = Path.Combine(stage.DataFolder, FileUtility.MYSTUDIO_RECORDFILE_FOLDERNAME);
        // One byte under the minimum, the closest value that must still be refused.
        if (fault == "storage short") FileUtility.FreeStorageSource = () => FileUtility.MIN_FREE_STORAGE - 1;
        // Even root cannot make a folder where a file stands.
        if (fault == "folder not writable") File.WriteAllText(recordings, "not a folder");
        // The case without a microphone has no setup of its own: the stage has no real audio and
        // is given no recorder.
        stage.OpenStudio();
        stage.ChooseSlot(1, 2);
        stage.Click(RECORD);

        Assert.True(Shown(stage, view), fault + ": " + view + " is not shown");
        Assert.Equal(message, Text(stage, "PopupCanvas/" + view + "/panel/txt_msg"));
        Assert.Equal(RecordState.Ready, stage.Panel.RecordState);
        // The slot must be ready as well as the panel, or the child could not try again.
        Assert.Equal(EFolder.READY, stage.Folder(1).FolderState);
        // Where a file stands in the folder's place, Exists is false and there is nothing to list;
        // in the other cases no partial file may remain.
        if (Directory.Exists(recordings)) Assert.Empty(Directory.GetFiles(recordings));
    }

    /// <summary>
    /// The disk fills up in both cases, after 11,025 samples of two bytes each; the free storage
    /// reported at that moment decides which message appears.
    /// </summary>
    [Theory]
    [InlineData(true, "popup_storage_leak")]
    [InlineData(false, "popup_confirm")]
    public void A_file_that_cannot_be_written_mid_recording_abandons_it_and_keeps_the_other_recording(bool storageShort, string view)
    {
        // The recorder writes into a file on a disk with room for one second.
        var recorder = new DesktopNativeRecorder(new WavFileRecorder(() => new SyntheticMic(), p => new FullDiskStream(p, WavHeader.Size + 11025 * 2)));
        var (stage, earlier, earlierBytes) = StudioWithSlot2Recorded(realAudio: false, recorder);
        using (stage)
        {
            stage.ChooseSlot(1, 4);
            stage.Click(RECORD);
            Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
            // Set only once the recording runs: reported earlier, so little storage would stop it
            // from starting, and the write failure would never be reached.
            if (storageShort) FileUtility.FreeStorageSource = () => 1024;
            stage.RunRealtime(() => stage.Panel.RecordState != RecordState.Recording, 15, "the full disk noticed");

            Assert.True(Shown(stage, view), view + " is not shown");
            if (!storageShort) Assert.Equal(PemiLumoText.POPUP_RECORD_WRITEFAIL, Text(stage, POPUP_MSG));
            Assert.Equal(RecordState.Ready, stage.Panel.RecordState);
            Assert.False(File.Exists(stage.Folder(1).MyFolder_recordFilePath));
            // The temporary file is checked as well, since one left behind could be taken for an
            // interrupted recording at the next start.
            Assert.False(File.Exists(WavFileRecorder.TempPathFor(stage.Folder(1).MyFolder_recordFilePath)));
            Assert.False(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));
            Assert.Equal(earlierBytes, File.ReadAllBytes(earlier));
        }
    }

    [Fact]
    public void A_microphone_unplugged_mid_recording_pauses_it_with_a_message_and_it_goes_on_once_the_microphone_is_back()
    {
        var (stage, earlier, earlierBytes) = StudioWithSlot2Recorded(realAudio: true);
        // The microphone is the inner resource, so it is removed before the stage is disposed.
        using (stage)
        using (var mic = new UnpluggableMic())
        {
            // Must name the device before the record button is pressed, because the recorder opens
            // it at the start.
            DesktopNativeRecorder.Shared.DeviceName = mic.Device;
            stage.ChooseSlot(1, 1);
            mic.Speak(700, 30);
            stage.Click(RECORD);
            // One second must be written first, so that there is something to keep when the
            // microphone goes.
            stage.RunRealtime(() => DesktopNativeRecorder.Shared.SamplesWritten > 11025, 15, "a second recorded");

            mic.Unplug();
            stage.RunRealtime(() => stage.Panel.RecordState == RecordState.Pause, 15, "the lost microphone noticed");
            Assert.True(Shown(stage, "popup_confirm"));
            Assert.Equal(PemiLumoText.POPUP_RECORD_MICLOST, Text(stage, POPUP_MSG));
            // Read after the pause, when the count has stopped growing; the later checks measure
            // from it.
            long kept = DesktopNativeRecorder.Shared.SamplesWritten;
            stage.Click("PopupCanvas/popup_confirm/panel/btn_1");

            // Still unplugged: going on is refused with the same word, and the recording stays paused.
            stage.Click(RECORD);
            // A failed attempt to go on must not drop the samples already held, so the state stays
            // at Pause and not at Ready.
            Assert.Equal(RecordState.Pause, stage.Panel.RecordState);
            Assert.True(Shown(stage, "popup_confirm"));
            stage.Click("PopupCanvas/popup_confirm/panel/btn_1");

            mic.Plug();
            // Unplugging stopped the earlier tone along with the sink, so the new sink needs one
            // of its own.
            mic.Speak(700, 30);
            stage.Click(RECORD);
            Assert.Equal(RecordState.Recording, stage.Panel.RecordState);
            // Counts from what was kept: with 12,000 samples kept, the wait ends above 23,025,
            // which shows that the count went on and did not restart.
            stage.RunRealtime(() => DesktopNativeRecorder.Shared.SamplesWritten > kept + 11025, 15, "a second more recorded");
            stage.Click(RECORD);
            stage.Click("PopupCanvas/popup_yesno/panel/btn_2");
            stage.RunRealtime(() => stage.Folder(1).clipToVoice != null, 15, "the recording loaded");

            var clip = stage.Folder(1).clipToVoice!;
            // More than the kept samples shows that the second part was joined to the first. Half
            // a second of the new part is allowed to be missing.
            Assert.True(clip.Samples > kept + 11025 / 2, $"{clip.Samples} samples, {kept} were kept before the microphone went");
            // The same tone was played before and after the break, so one frequency must dominate
            // the whole clip.
            Assert.InRange(Signals.DominantFrequency(Signals.Mono(clip), 11025), 690, 710);
            Assert.Equal(earlierBytes, File.ReadAllBytes(earlier));
        }
    }

    /// <summary>A microphone of this run's own on the sound server that can be unplugged (its sink unloaded) and plugged in again.</summary>
    sealed class UnpluggableMic : IDisposable
    {
        /// <summary>
        /// The process id and six random hex digits keep the sinks of parallel or aborted runs
        /// apart. Sink, description and tone file all carry this name.
        /// </summary>
        readonly string _sink = $"pemilumo_t{Environment.ProcessId}_{Random.Shared.Next(0x1000000):x6}_plug";
        readonly string _description;
        /// <summary>
        /// The index pactl gave for the loaded sink, needed to unload it; null while unplugged.
        /// </summary>
        string? _module;
        Process? _keepAlive;
        readonly List<Process> _speakers = [];

        public UnpluggableMic()
        {
            _description = "PemiLumo_unpluggable_" + _sink;
            Plug();
        }

        /// <summary>
        /// The sound server describes a sink's monitor as "Monitor of" and the sink's description.
        /// This is the name the recorder selects by, and it is the same after plugging in again.
        /// </summary>
        public string Device => "Monitor of " + _description;

        public void Plug()
        {
            var (code, index, err) = SoundServer.Run("pactl", $"load-module module-null-sink sink_name={_sink} rate=48000 channels=1 sink_properties=device.description={_description}", TimeSpan.FromSeconds(10));
            if (code != 0) throw new InvalidOperationException("pactl load-module failed: " + err);
            // On success pactl prints the new module's index, followed by a line break that must
            // go.
            _module = index.Trim();
            // A steady stream of zeros keeps the sink running between tones, so that its monitor
            // goes on giving samples.
            _keepAlive = Process.Start(new ProcessStartInfo("pacat", $"--latency-msec=10 -d {_sink} /dev/zero") { RedirectStandardError = true })!;
            // A new null sink's monitor gives nothing for a moment; the recorder needs it running.
            using var listener = new SinkListener(_sink + ".monitor");
            var clock = Stopwatch.StartNew();
            // Returns only when 50 ms of samples have come through, so a caller may record at
            // once.
            while (listener.Seconds < 0.05)
            {
                if (clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException(_sink + " gives no samples");
                Thread.Sleep(20);
            }
        }

        /// <summary>
        /// Ends the streams first and then removes the sink they play to. Fields are cleared on the
        /// way, so a second call, such as the one from Dispose, does nothing.
        /// </summary>
        public void Unplug()
        {
            foreach (var p in _speakers) Stop(p);
            _speakers.Clear();
            if (_keepAlive != null) Stop(_keepAlive);
            _keepAlive = null;
            if (_module != null) SoundServer.Run("pactl", "unload-module " + _module, TimeSpan.FromSeconds(10));
            _module = null;
        }

        public void Speak(double hz, double seconds)
        {
            // One file per sink, written anew at each call. The test calls this once after each
            // Plug, when the players of the earlier tone have been stopped.
            string file = Path.Combine(Path.GetTempPath(), _sink + ".wav");
            SoundFiles.Write(file, 22050, (int)(22050 * seconds), i => 0.5f * MathF.Sin(2 * MathF.PI * (float)hz * i / 22050));
            // Returns while the tone is still playing; the process is kept in the list so that
            // Unplug can end it early.
            _speakers.Add(Process.Start(new ProcessStartInfo("paplay", $"-d {_sink} \"{file}\"") { RedirectStandardError = true })!);
        }

        static void Stop(Process p)
        {
            // A player whose tone has run out may already have ended, and that is as good as
            // stopped.
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }

        public void Dispose()
        {
            Unplug();
            File.Delete(Path.Combine(Path.GetTempPath(), _sink + ".wav"));
        }
    }
}

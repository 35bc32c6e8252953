/*
 * Checks that a recording survives the death of the process writing it. A child process records a
 * steady tone from a private microphone sink and reports its progress on standard output; once
 * three seconds are written, the test kills it. A StudioStage on the same data folder then starts
 * the app again, whose repair must turn the temporary file into the finished slot. The tone's
 * frequency is the proof that the recovered samples, and later the sound at the output, are that
 * recording.
 */
using System.Diagnostics;
using Container.AudioPlayer;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>The app killed while the child records: the next start puts the recording in its slot and plays it.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioCrashTests : IDisposable
{
    const double TONE = 540;
    readonly string _folder = Directory.CreateTempSubdirectory("pemilumo-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Takes the configuration from the test's own output path: for bin/Release/net10.0/ the
    /// parent's name is Release. The child must have been built in that configuration as well.
    /// </summary>
    static string Child()
    {
        // Built beside this test project's output, in the same configuration.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        return Path.Combine(SoundServer.RepoRoot, "tests", "tools", "StudioChild", "bin", configuration, "net10.0", "PemiLumo.StudioChild.dll");
    }

    [Fact]
    public void A_kill_while_recording_leaves_the_recording_up_to_its_last_second_in_the_slot_and_the_next_start_plays_it()
    {
        SoundServer.EnsureRunning();
        using var sinks = SoundServer.UsePrivateSinks();
        string tone = Path.Combine(_folder, "tone.wav");
        // Twenty seconds of tone, well over the three that are needed, since the child takes time
        // to start while the tone is already playing.
        File.WriteAllBytes(tone, Signals.Wav(Signals.Tone(TONE, 20, 22050), 1, 22050));
        using var speaker = Process.Start(new ProcessStartInfo("paplay", $"-d {sinks.Mic} \"{tone}\"") { RedirectStandardError = true })!;

        long written = 0;
        using (var child = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Child(), _folder, sinks.OutputDevice, sinks.MicDevice, sinks.Output, sinks.Mic },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!)
        {
            var clock = Stopwatch.StartNew();
            // Three seconds at 11,025 samples per second make 33,075; losing the last one still
            // leaves enough to measure.
            while (written < 11025 * 3)
            {
                string? line = child.StandardOutput.ReadLine();
                // A null line means that the child closed its output, so no further progress can
                // come; its error output then tells why.
                if (line == null || clock.Elapsed.TotalSeconds > 90)
                    throw new InvalidOperationException("the child stopped before recording 3 s: " + child.StandardError.ReadToEnd());
                // A line "written 33075" sets the count to 33,075; other lines the child prints
                // are passed over.
                if (line.StartsWith("written ", StringComparison.Ordinal)) written = long.Parse(line["written ".Length..]);
            }
            child.Kill(entireProcessTree: true);
            // The files are inspected next, so the child must be gone and no longer writing.
            child.WaitForExit(10_000);
        }
        string recordings = Path.Combine(_folder, FileUtility.MYSTUDIO_RECORDFILE_FOLDERNAME);
        // The state the kill must leave: one temporary file and no finished one. Without this the
        // recovery below could pass with nothing to recover.
        Assert.Single(Directory.GetFiles(recordings, "*" + WavFileRecorder.TempSuffix));
        Assert.False(File.Exists(Path.Combine(recordings, "PELU001_recFile_1.wav")));

        // The same data folder is what makes this the next start of the same app.
        using var stage = new StudioStage(dataFolder: _folder).OpenStudio();
        Assert.Contains(stage.App.Log, l => l.StartsWith("RecordFile repair : interrupted recording recovered into PELU001_recFile_1.wav", StringComparison.Ordinal));
        Assert.Contains(stage.App.Log, l => l.StartsWith("RecordFile repair : PELU001_recFile_1.wav had no history entry", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(recordings, "*" + WavFileRecorder.TempSuffix));
        Assert.True(PemiLumoSaveData.GetBoolRecordingFile("PELU001", PemiLumoSaveData.RECFILE_1, false));
        var slot = stage.Folder(1);
        Assert.Equal(EFolder.FINISH_RECORDING, slot.FolderState);
        // With the icons it was being recorded with.
        Assert.Equal("/2/6", PemiLumoSaveData.GetStringRecordingIconIndex("1", PemiLumoSaveData.ICONFILE_1, ""));
        Assert.Equal(2, slot.list_iconSlots.Count(i => i.ActiveSelf));
        stage.RunRealtime(() => slot.clipToVoice != null, 15, "the recovered recording loaded");

        // Everything up to the last synced second at least, and it is the voice.
        var clip = slot.clipToVoice!;
        // With 33,075 samples reported, at least 22,050 must come back.
        Assert.True(clip.Samples >= written - 11025, $"{clip.Samples} samples recovered, {written} were written before the kill");
        // Skips the first 5,512 samples, half a second, so that the start of the recording does
        // not disturb the measurement.
        Assert.InRange(Signals.DominantFrequency(Signals.Mono(clip)[(11025 / 2)..], 11025), TONE - 10, TONE + 10);

        stage.Click("folder_1/btn_record");
        // Opened before play is pressed, so the beginning of the playback is not missed.
        using var output = new SinkListener(stage.OutputMonitor);
        stage.Click("ClipAudioPlayer/root/playButton");
        double from = output.Seconds;
        stage.RunRealtime(() => output.Seconds > from + 1.5, 10, "playback heard");
        // Leaves out the first 0.3 seconds after the click, when the output may still be silent
        // and would lower the level.
        var heard = output.Samples(from + 0.3);
        Assert.True(Signals.Rms(heard) > 0.05, "the recovered recording is not heard");
        Assert.InRange(Signals.DominantFrequency(heard, SinkListener.Rate), TONE - 10, TONE + 10);
    }
}

/*
 * Checks the recorder's promises about files and states without a sound device, by giving it a
 * SyntheticMic and, for the full disk, a stream of limited size. A recording goes into a temp file
 * beside the earlier take, and only Stop or RecoverInterrupted puts it in the target's place;
 * Cancel drops it. The recorder writes while the test thread goes on, so the tests wait for sample
 * counts or states with a generous limit instead of sleeping for a fixed time. Tests that unplug
 * the microphone or count its streams keep one instance and have the factory return it.
 */
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

public sealed class WavFileRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pemilumo-recorder-").FullName;

    public void Dispose()
    {
        // One test takes write permission from a folder. Files and folders have to be writable
        // again, or the recursive delete fails.
        foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
        RunChmod("-R u+w", _dir);
        Directory.Delete(_dir, true);
    }

    private static void RunChmod(string mode, string path) => SoundServer.Run("chmod", $"{mode} \"{path}\"", TimeSpan.FromSeconds(5));

    private static AudioClip ReadBack(string path)
    {
        var result = AudioClipLoader.FromFile(path);
        Assert.True(result.Ok, result.Error);
        return result.Clip!;
    }

    [Fact]
    public void Pause_leaves_a_gap_out_and_resume_appends_at_the_set_rate()
    {
        using var mic = new SyntheticMic(500);
        string target = Path.Combine(_dir, "slot", "take.wav");
        using var recorder = new WavFileRecorder(() => mic) { SampleRate = 16000 };

        Assert.True(recorder.Start(target), recorder.LastError);
        // 9600 samples, or 0.6 s. The same amount is awaited after the pause, which gives the 1.2
        // s expected of the file below.
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten >= 16000 * 6 / 10, 10_000), "nothing was recorded");
        recorder.Pause();
        Assert.Equal(RecorderState.Paused, recorder.State);
        // Paused, the microphone is closed: what it heard before reaches the file, and for the 0.7 s of the pause
        // nothing more is heard or written. The file is measured by what the microphone delivered, not by the clock
        // (on a busy machine this thread may run late and let more in before the pause and the stop).
        Assert.Equal(0, mic.Live);
        long heardBefore = mic.Delivered;
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten == heardBefore, 10_000), $"{recorder.SamplesWritten} written of {heardBefore} heard");
        Assert.False(SpinWait.SpinUntil(() => recorder.SamplesWritten != heardBefore || mic.Delivered != heardBefore, 700), "samples were written while paused");
        recorder.Resume();
        Assert.Equal(RecorderState.Recording, recorder.State);
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten >= heardBefore + 16000 * 6 / 10, 10_000), "nothing was recorded after the pause");
        Assert.True(recorder.Stop(), recorder.LastError);

        var clip = ReadBack(target);
        Assert.Equal(16000, clip.Frequency);
        // One stream for Start and one for Resume: a pause closes the microphone and does not just
        // ignore it.
        Assert.Equal(2, mic.Opened);
        Assert.Equal(0, mic.Live);
        // Every sample heard is in the file once, and nothing stands for the pause.
        Assert.Equal(mic.Delivered, clip.Samples);
        // Stop has finished writing by the time it returns, so the counter and the file agree
        // exactly.
        Assert.Equal(recorder.SamplesWritten, clip.Samples);
        Assert.True(clip.Length >= 1.2, $"{clip.Length} s recorded");
        // A steady 500 Hz also shows that the file's rate matches the rate at which the samples
        // were taken.
        Assert.InRange(Signals.DominantFrequency(Signals.Mono(clip), 16000), 495, 505);
        Assert.Equal(RecorderState.Idle, recorder.State);
    }

    [Fact]
    public void Cancel_removes_the_partial_file_and_keeps_the_earlier_recording()
    {
        string target = Path.Combine(_dir, "take.wav");
        File.WriteAllBytes(target, Signals.Wav(Signals.Tone(300, 0.5, 11025), 1, 11025));
        var before = File.ReadAllBytes(target);
        using var recorder = new WavFileRecorder(() => new SyntheticMic());

        Assert.True(recorder.Start(target));
        // Both conditions are needed: Cancel must have a temp file with sound in it to remove, or
        // the test would prove nothing.
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten > 0 && File.Exists(WavFileRecorder.TempPathFor(target)), 10_000));
        recorder.Cancel();

        Assert.False(File.Exists(WavFileRecorder.TempPathFor(target)));
        Assert.Equal(before, File.ReadAllBytes(target));
        Assert.Equal(RecorderState.Idle, recorder.State);
    }

    [Fact]
    public void While_recording_the_temp_file_is_a_valid_wav_of_all_but_the_last_second()
    {
        string target = Path.Combine(_dir, "take.wav");
        File.WriteAllBytes(target, Signals.Wav(Signals.Tone(300, 0.5, 11025), 1, 11025));
        var earlier = File.ReadAllBytes(target);
        using var recorder = new WavFileRecorder(() => new SyntheticMic());
        Assert.True(recorder.Start(target));

        // What a kill at any moment would leave behind: the earlier file untouched, and a temp file whose
        // header describes what was written until the last sync. Syncs come every second; on a busy disk
        // one can take longer, so the test looks until the header has passed 1.4 s rather than at a fixed time.
        string temp = WavFileRecorder.TempPathFor(target);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        byte[] snapshot;
        while (true)
        {
            Thread.Sleep(100);
            snapshot = File.ReadAllBytes(temp);
            // Bytes 40 to 43 of the 44-byte header hold the size of the sample data in bytes.
            int synced = BitConverter.ToInt32(snapshot, 40);
            // 1.4 s are 30870 bytes: 11025 samples a second, two bytes each. After 15 s the loop
            // gives up and leaves the failure to the length check below, which reports how far the
            // header got.
            if (synced >= 2 * 11025 * 1.4 || clock.Elapsed.TotalSeconds > 15) break;
        }
        // Read after the snapshot, so the count can only be equal or higher than what the
        // snapshot's header may describe.
        long written = recorder.SamplesWritten;
        Assert.Equal(earlier, File.ReadAllBytes(target));
        // The file may hold samples newer than its header. Cutting at the size the header gives
        // tests just the part it vouches for.
        var partial = AudioClipLoader.FromBytes(snapshot[..(44 + (BitConverter.ToInt32(snapshot, 40)))], "partial");
        Assert.True(partial.Ok, partial.Error);
        Assert.True(partial.Clip!.Length >= 1.4, $"after {clock.Elapsed.TotalSeconds:0.0} s the temp file still describes only {partial.Clip.Length:0.00} s");
        Assert.True(partial.Clip.Samples <= written, $"the header describes {partial.Clip.Samples} samples, only {written} were written");
        recorder.Cancel();
    }

    [Fact]
    public void Interrupted_recording_is_recovered_into_the_target()
    {
        string target = Path.Combine(_dir, "take.wav");
        string temp = WavFileRecorder.TempPathFor(target);
        var bytes = Signals.Wav(Signals.Tone(440, 1.5, 11025), 1, 11025);
        // Header as it was at the last sync (0.5 s), samples written after it.
        var header = new byte[44];
        // The last argument is a size in bytes: 11025 bytes at two per sample are half a second,
        // while 1.5 s of samples follow.
        WavHeader.Write(header, 11025, 1, 11025);
        header.CopyTo(bytes, 0);
        File.WriteAllBytes(temp, bytes);

        Assert.True(WavFileRecorder.RecoverInterrupted(target));

        Assert.False(File.Exists(temp));
        // About 1.5 s and not 0.5 s: recovery has to go by the samples present in the file, not by
        // the size in the stale header.
        Assert.InRange(ReadBack(target).Length, 1.49, 1.51);
    }

    [Fact]
    public void Unwritable_folder_is_a_clear_error_and_the_earlier_recording_stays()
    {
        if (Environment.UserName == "root")
        {
            // root writes everywhere; a path through a regular file cannot be created by anyone.
            string blocker = Path.Combine(_dir, "not-a-folder");
            File.WriteAllText(blocker, "x");
            using var r = new WavFileRecorder(() => new SyntheticMic());
            Assert.False(r.Start(Path.Combine(blocker, "take.wav")));
            Assert.Contains("not-a-folder", r.LastError);
            Assert.Equal("x", File.ReadAllText(blocker));
            return;
        }
        string locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        string target = Path.Combine(locked, "take.wav");
        File.WriteAllText(target, "earlier");
        // Without write permission on the folder no new file can be created in it, though the one
        // already there stays readable.
        RunChmod("a-w", locked);
        using var recorder = new WavFileRecorder(() => new SyntheticMic());
        Assert.False(recorder.Start(target));
        // The message has to name the folder, so that a user can tell which place is the problem.
        Assert.Contains("locked", recorder.LastError);
        Assert.Equal("earlier", File.ReadAllText(target));
    }

    [Fact]
    public void No_microphone_is_a_clear_error_and_leaves_no_file()
    {
        string target = Path.Combine(_dir, "take.wav");
        using var recorder = new WavFileRecorder(() => new SyntheticMic(present: false));
        Assert.False(recorder.Start(target));
        Assert.Contains("microphone", recorder.LastError);
        // Neither an empty take nor a temp file may remain after a failed Start.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.False(recorder.IsRecording);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disk_full_stops_the_capture_and_leaves_the_choice_to_keep_or_drop_what_was_written(bool keep)
    {
        string target = Path.Combine(_dir, "take.wav");
        var earlier = Signals.Wav(Signals.Tone(300, 0.5, 11025), 1, 11025);
        File.WriteAllBytes(target, earlier);
        // 22094 bytes in all: the header and 11025 samples of two bytes.
        const int capacity = 44 + 11025 * 2; // room for one second
        using var mic = new SyntheticMic();
        using var recorder = new WavFileRecorder(() => mic, p => new FullDiskStream(p, capacity));
        Assert.True(recorder.Start(target));
        Assert.True(SpinWait.SpinUntil(() => recorder.Fault != RecorderFault.None, 10_000), "the full disk went unnoticed");

        Assert.Equal(RecorderFault.WriteFailed, recorder.Fault);
        // A write error does not discard the take: the recorder pauses, and the caller decides
        // between Stop and Cancel.
        Assert.Equal(RecorderState.Paused, recorder.State);
        Assert.Contains("No space left", recorder.LastError);
        Assert.Equal(earlier, File.ReadAllBytes(target));
        // Resume has to be refused while the disk is full. The state stays Paused, and the open
        // count of 1 shows that the microphone was not even tried.
        recorder.Resume();
        Assert.Equal(RecorderState.Paused, recorder.State);
        Assert.Equal(1, mic.Opened);

        if (keep)
        {
            Assert.True(recorder.Stop(), recorder.LastError);
            // The capacity limits the take to 1 s. The lower bound allows for samples that did not
            // reach the disk before the error.
            Assert.InRange(ReadBack(target).Length, 0.5, 1.01);
        }
        else
        {
            recorder.Cancel();
            Assert.Equal(earlier, File.ReadAllBytes(target));
        }
        Assert.False(File.Exists(WavFileRecorder.TempPathFor(target)));
        // Either way out clears the fault.
        Assert.Equal(RecorderFault.None, recorder.Fault);
    }

    [Fact]
    public void A_microphone_that_goes_quiet_pauses_the_recording_and_resume_fails_until_it_is_back()
    {
        using var mic = new SyntheticMic(600);
        string target = Path.Combine(_dir, "take.wav");
        // The shortened timeout lets the test notice the silence soon; it is still many times the
        // 10 ms between blocks.
        using var recorder = new WavFileRecorder(() => mic) { MicrophoneTimeout = TimeSpan.FromMilliseconds(400) };
        Assert.True(recorder.Start(target), recorder.LastError);
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten > 11025 / 2, 10_000));

        // The open stream stays open but calls the handler no more, so the recorder can tell the
        // loss only by the missing samples.
        mic.Present = false;
        Assert.True(SpinWait.SpinUntil(() => recorder.State == RecorderState.Paused, 10_000), "the lost microphone went unnoticed");
        Assert.Equal(RecorderFault.NoMicrophone, recorder.Fault);
        Assert.Contains("no sound", recorder.LastError);
        long kept = recorder.SamplesWritten;

        // This attempt opens a new stream, which is refused. The message therefore changes from
        // "no sound" to "no microphone", while fault and state stay as they were.
        recorder.Resume();
        Assert.Equal(RecorderState.Paused, recorder.State);
        Assert.Equal(RecorderFault.NoMicrophone, recorder.Fault);
        Assert.Contains("no microphone", recorder.LastError);

        mic.Present = true;
        recorder.Resume();
        Assert.Equal(RecorderState.Recording, recorder.State);
        Assert.Equal(RecorderFault.None, recorder.Fault);
        // Going beyond the kept count by 5512 samples, half a second, proves that new sound is
        // appended to the same take.
        Assert.True(SpinWait.SpinUntil(() => recorder.SamplesWritten > kept + 11025 / 2, 10_000));
        Assert.True(recorder.Stop(), recorder.LastError);

        var clip = ReadBack(target);
        Assert.True(clip.Samples > kept);
        // 600 Hz comes out right only if the file has 11025 samples a second, the rate used here
        // without setting SampleRate.
        Assert.InRange(Signals.DominantFrequency(Signals.Mono(clip), 11025), 595, 605);
    }

    [Fact]
    public void Start_without_a_microphone_and_into_an_unusable_path_name_their_fault()
    {
        using var noMic = new WavFileRecorder(() => new SyntheticMic(present: false));
        Assert.False(noMic.Start(Path.Combine(_dir, "a.wav")));
        Assert.Equal(RecorderFault.NoMicrophone, noMic.Fault);

        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using var noFolder = new WavFileRecorder(() => new SyntheticMic());
        Assert.False(noFolder.Start(Path.Combine(blocker, "b.wav")));
        Assert.Equal(RecorderFault.WriteFailed, noFolder.Fault);

        // A failed Start leaves the recorder usable: the same instance starts on a good path, and
        // that clears the earlier fault.
        Assert.True(noFolder.Start(Path.Combine(_dir, "c.wav")), noFolder.LastError);
        Assert.Equal(RecorderFault.None, noFolder.Fault);
        noFolder.Cancel();
    }
}

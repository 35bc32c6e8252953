/*
 * Runs RecordMic on an engine without sound devices and checks its log lines, public fields and
 * files. One test goes through prepare, start and stop with no microphone; the other puts a clip
 * into the recorder by hand, so that saving can be checked without recording.
 */
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Recording;

/// <summary>The engine-microphone recorder without any microphone (the null backend), as on a machine with no sound.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordMicTests : IDisposable
{
    private readonly TempEngine _engine;
    private readonly RecordMic _recorder;

    public RecordMicTests()
    {
        _engine = new TempEngine(audio: TestAudio.Null);
        _recorder = new GameObject("RecordMic").AddComponent<RecordMic>();
        // One frame is stepped so that the tests begin with a component the engine has already
        // run.
        _engine.Runtime.Step();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Without_a_microphone_it_says_so_and_saves_nothing()
    {
        _recorder.PrepareRecording();
        Assert.Contains("You have NO input devices to Record Sound!", _engine.Log);
        Assert.Equal(16000, _recorder.SAMLE_RATE);
        Assert.Equal("", _recorder.str_deviceName);

        _recorder.RecordStart();
        Assert.Null(_recorder.myAudioClip);
        Assert.False(_recorder.isRecordind);
        Assert.Contains(_engine.Log, l => l.StartsWith("Microphone start failed : no microphone"));

        Assert.Null(_recorder.RecordStopAndSave("3"));
        Assert.Contains("Audio Record is null !!   Stop Audio File is Error!!", _engine.Log);
        // The folder may be missing or empty; only a file in it would mean something was saved.
        Assert.False(Directory.Exists(FileUtility.GetRecordingFolderPath()) && Directory.GetFiles(FileUtility.GetRecordingFolderPath()).Length > 0);
    }

    [Fact]
    public void A_clip_is_saved_whole_as_MyRec_with_the_name_ending()
    {
        _recorder.myAudioClip = AudioClip.Create("Microphone", 11025 * 2, 1, 11025);
        Assert.NotNull(_recorder.RecordStopAndSave("3"));
        string file = Path.Combine(FileUtility.GetRecordingFolderPath(), "MyRec_3.wav");
        // The remembered path has no extension, though the file on disk ends in .wav.
        Assert.Equal(Path.Combine(FileUtility.GetRecordingFolderPath(), "MyRec_3"), _recorder.strLastSavedPath);
        // A 44-byte header and 2 s of mono sound at 11025 samples a second, 2 bytes each: 44 +
        // 44100 = 44144 bytes.
        Assert.Equal(44 + 11025 * 2 * 2, new FileInfo(file).Length);
        Assert.Equal("", _recorder.str_fileName);
    }
}

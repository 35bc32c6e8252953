using System.Diagnostics;
using Container.MicRecordSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Recording;

/// <summary>The recorder scene by hand, on the real sound server: a voice into the virtual microphone, recorded and played back.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecorderTestSceneTests : IDisposable
{
    private readonly TempEngine _engine;

    public RecorderTestSceneTests()
    {
        SoundFiles.EnsureSoundServer();
        AudioSystem.Start(_ => { });
        _engine = new TempEngine();
        _engine.Runtime.Scenes.Registry.RegisterDeveloperScenesIn(typeof(RecorderTestScene).Assembly);
    }

    public void Dispose()
    {
        _engine.Dispose();
        AudioSystem.Shutdown();
    }

    private void Click(string path) => GameObject.Find("Canvas/" + path)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Steps frames in real time for <paramref name="seconds"/> (the device plays in real time).</summary>
    private void RealSeconds(double seconds, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { _engine.Runtime.Step(); eachFrame?.Invoke(); Thread.Sleep(15); }
    }

    [Fact]
    public void Records_a_voice_from_the_virtual_microphone_and_plays_it_back()
    {
        var load = _engine.Runtime.Scenes.LoadSceneAsync(RecorderTestScene.Name, LoadSceneMode.Single);
        Assert.True(_engine.Runtime.StepUntil(() => load.IsDone, 60));
        var controller = GameObject.Find("Canvas/RecorderTest")!.GetComponent<RecorderTestController>()!;
        Assert.Contains("virtual_microphone", GameObject.Find("Canvas/txt_device")!.GetComponent<Text>()!.Value);

        // Two seconds of a "voice": bursts of 600 Hz every 0.2 s.
        string voice = SoundFiles.Write(Path.Combine(_engine.DataFolder, "voice.wav"), 22050, 22050 * 2,
            i => 0.5f * (float)Math.Sin(2 * Math.PI * 600 * i / 22050) * (i / 4410 % 2));

        Click("btn_record");
        using var speaker = SoundFiles.SoundServer($"--play-into-mic \"{voice}\"");
        float widest = 0;
        var meter = GameObject.Find("Canvas/img_level")!.Transform;
        RealSeconds(1, () => widest = Math.Max(widest, meter.SizeDelta.X));
        Assert.StartsWith("녹음 중", GameObject.Find("Canvas/txt_state")!.GetComponent<Text>()!.Value);
        Assert.True(widest > 60, $"the level meter did not move ({widest})");
        speaker.WaitForExit(10_000);
        RealSeconds(0.3);
        Click("btn_stop");

        var clip = AudioClipLoader.FromFile(controller.RecordingPath).Clip!;
        Assert.Equal(11025, clip.Frequency);
        Assert.InRange(clip.Length, 2.0, 5.0);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        Assert.True(data.Max(Math.Abs) > 0.1f, "the recording is silent");

        Click("btn_play");
        RealSeconds(0.3);
        Assert.StartsWith("재생 중", GameObject.Find("Canvas/txt_state")!.GetComponent<Text>()!.Value);
    }
}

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
        _engine = new TempEngine(audio: TestAudio.Device);
        _engine.Runtime.Scenes.Registry.RegisterDeveloperScenesIn(typeof(RecorderTestScene).Assembly);
    }

    public void Dispose() => _engine.Dispose();

    private void Click(string path) => GameObject.Find("Canvas/" + path)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Steps frames at about real speed (the device plays in real time) until <paramref name="done"/>, for at most 15 s.</summary>
    private void StepUntil(Func<bool> done, string what, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 15) throw new TimeoutException("not reached within 15 s: " + what);
            _engine.Runtime.Step();
            eachFrame?.Invoke();
            Thread.Sleep(15);
        }
    }

    private static string State => GameObject.Find("Canvas/txt_state")!.GetComponent<Text>()!.Value;

    /// <summary>The seconds the screen says are recorded ("녹음 중 1.2초").</summary>
    private static double ShownSeconds() =>
        double.Parse(System.Text.RegularExpressions.Regex.Match(State, @"(\d+\.\d)초").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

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
        StepUntil(() => widest > 60, $"the level meter moving ({widest})", () => widest = Math.Max(widest, meter.SizeDelta.X));
        Assert.StartsWith("녹음 중", State);
        speaker.WaitForExit(10_000);
        // The voice has left the speaker; its tail is in the file once 0.3 s more have been recorded.
        double atEnd = ShownSeconds();
        StepUntil(() => ShownSeconds() >= atEnd + 0.3, "0.3 s more recorded after the voice");
        Click("btn_stop");

        var clip = AudioClipLoader.FromFile(controller.RecordingPath).Clip!;
        Assert.Equal(11025, clip.Frequency);
        Assert.InRange(clip.Length, 2.0, 5.0);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        Assert.True(data.Max(Math.Abs) > 0.1f, "the recording is silent");

        Click("btn_play");
        StepUntil(() => State.StartsWith("재생 중", StringComparison.Ordinal), "the recording playing");
    }
}

using PemiLumo.Engine;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>A headless engine with a test scene, and the camera choice put back afterwards.</summary>
internal sealed class EngineFixture : IDisposable
{
    readonly TempDir _dir = new();
    public EngineRuntime Engine { get; }

    public EngineFixture(Func<ICameraSource>? camera = null)
    {
        Engine = EngineRuntime.CreateHeadless(_dir.Path, identity: AppIdentity.Engine);
        ARCameraChoice.SourceFactory = camera ?? (() => new FileCameraSource(Path.Combine(_dir.Path, "no-camera")));
        SceneManager.CreateScene("Test");
    }

    public string DataPath => _dir.Path;

    /// <summary>Steps frames at about real speed, for threads that run on the wall clock.</summary>
    public bool StepUntilRealtime(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Engine.Step();
            Thread.Sleep(4);
        }
        return condition();
    }

    public void Dispose()
    {
        Engine.Dispose();
        ARCameraChoice.SourceFactory = null;
        ARAssets.Folder = ARAssets.DefaultFolder;
        TavrinARDetector.Initialize();
        _dir.Dispose();
    }
}

using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Camera;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>A headless engine with a test scene, and the camera choice put back afterwards.</summary>
internal sealed class EngineFixture : IDisposable
{
    readonly TempEngine _engine = new();
    public EngineRuntime Engine => _engine.Runtime;

    public EngineFixture(Func<ICameraSource>? camera = null) =>
        ARCameraChoice.SourceFactory = camera ?? (() => new FileCameraSource(Path.Combine(_engine.DataFolder, "no-camera")));

    public string DataPath => _engine.DataFolder;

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
        _engine.Dispose();
        ARCameraChoice.SourceFactory = null;
        ARAssets.Folder = ARAssets.DefaultFolder;
        TavrinARDetector.Initialize();
    }
}

using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Support;

/// <summary>A headless engine over a data folder that outlives it, so a test can stop and start the app again.</summary>
public sealed class TempEngine : IDisposable
{
    private bool _ownsFolder;

    public TempEngine(string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("pemilumo-app-").FullName;
        Runtime = EngineRuntime.CreateHeadless(DataFolder, identity: AppIdentity.Engine);
        Runtime.Scenes.CreateScene("Test");
    }

    public string DataFolder { get; }
    public EngineRuntime Runtime { get; }
    public IReadOnlyList<string> Log => Runtime.Log.Memory.Snapshot();

    /// <summary>Stops this engine and starts a new one on the same data folder, which the new one then owns.</summary>
    public TempEngine Restart()
    {
        Runtime.Dispose();
        bool owns = _ownsFolder;
        _ownsFolder = false;
        return new TempEngine(DataFolder, owns);
    }

    private TempEngine(string dataFolder, bool owns) : this(dataFolder) => _ownsFolder = owns;

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsFolder && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true);
    }
}

using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Support;

/// <summary>Which sound a <see cref="TempEngine"/> starts: none, the null backend (a virtual clock), or the sound server's devices.</summary>
public enum TestAudio
{
    None = 0,
    Null = 1,
    Device = 2,
}

/// <summary>
/// The shared set-up of the app's component tests: a headless engine as the app runs it (its identity) in a temp data
/// folder that can outlive it, with one empty scene, and the sound it asks for, shut down with it.
/// </summary>
public sealed class TempEngine : IDisposable
{
    private bool _ownsFolder;
    private readonly TestAudio _audio;

    public TempEngine(string? dataFolder = null, TestAudio audio = TestAudio.None, bool withScene = true)
    {
        _ownsFolder = dataFolder is null;
        _audio = audio;
        DataFolder = dataFolder ?? TestFolders.Create("pemilumo-app-");
        if (audio != TestAudio.None) AudioSystem.Start(_ => { }, useNull: audio == TestAudio.Null);
        Runtime = EngineRuntime.CreateHeadless(DataFolder, identity: AppIdentity.Engine);
        if (withScene) Runtime.Scenes.CreateScene("Test");
    }

    public string DataFolder { get; }
    public EngineRuntime Runtime { get; }
    public IReadOnlyList<string> Log => Runtime.Log.Memory.Snapshot();

    /// <summary>Stops this engine and starts a new one on the same data folder, which the new one then owns.</summary>
    public TempEngine Restart()
    {
        Stop();
        bool owns = _ownsFolder;
        _ownsFolder = false;
        return new TempEngine(DataFolder, _audio) { _ownsFolder = owns };
    }

    public void Dispose()
    {
        Stop();
        if (_ownsFolder) TestFolders.Delete(DataFolder);
    }

    private void Stop()
    {
        Runtime.Dispose();
        if (_audio != TestAudio.None) AudioSystem.Shutdown();
    }
}

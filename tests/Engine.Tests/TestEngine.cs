/*
 * Gives each test its own headless EngineRuntime and drives it by hand: frames run only when Step
 * is called, and Dispose ends the engine.
 */
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

/// <summary>A headless engine in a temp data folder, with one empty scene loaded.</summary>
public sealed class TestEngine : IDisposable
{
    /// <summary>
    /// True only if the folder was made here. A folder passed in is left alone, so a test can open
    /// it again after the engine has ended.
    /// </summary>
    private readonly bool _ownsFolder;

    public TestEngine(string? dataFolder = null, bool withScene = true, EngineIdentity? identity = null)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("pemilumo-engine-").FullName;
        Runtime = EngineRuntime.CreateHeadless(DataFolder, identity: identity);
        if (withScene) Scene = Runtime.Scenes.CreateScene("Test");
    }

    public string DataFolder { get; }
    public EngineRuntime Runtime { get; }
    public Scene? Scene { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Runtime.Backend;
    public IReadOnlyList<string> Log => Runtime.Log.Memory.Snapshot();

    public void Step(int n = 1) => Runtime.Step(n);

    public void Dispose()
    {
        // The runtime goes first, as it may still use the folder until it is disposed.
        Runtime.Dispose();
        if (_ownsFolder) Directory.Delete(DataFolder, true);
    }
}

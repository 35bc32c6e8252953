/*
 * Boots the game in a headless engine and lets a test step it, wait on a condition or a log line,
 * and look up components. Waiting is bounded by frames, not by time.
 */
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Support;

/// <summary>The whole app booted headless from its first scene in a temp data folder.</summary>
public sealed class BootedApp : IDisposable
{
    /// <summary>
    /// No folder is passed, so the engine creates a temporary one and deletes it on disposal. It
    /// adds no scene of its own, leaving scene loading to the game.
    /// </summary>
    readonly TempEngine _engine = new(withScene: false);

    public BootedApp() => Runtime.Boot(new PemiLumoGame());

    public string DataFolder => _engine.DataFolder;
    public EngineRuntime Runtime => _engine.Runtime;
    public IReadOnlyList<string> Log => Runtime.Log.Memory.Snapshot();

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames = 1200, string what = "condition")
    {
        if (!Runtime.StepUntil(condition, maxFrames))
            throw new TimeoutException($"{what} not reached within {maxFrames} frames; log:\n" + string.Join("\n", Log.TakeLast(30)));
    }

    /// <summary>
    /// A line logged before the call also counts while the log's memory holds it.
    /// </summary>
    public void WaitForLog(string line, int maxFrames = 1200) => StepUntil(() => Runtime.Log.Memory.Contains(line), maxFrames, $"log line \"{line}\"");

    public string[] LoadedSceneNames => SceneManager.LoadedScenes.Select(s => s.Name).ToArray();

    public T Find<T>(string path) where T : class =>
        GameObject.Find(path, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Dispose() => _engine.Dispose();
}

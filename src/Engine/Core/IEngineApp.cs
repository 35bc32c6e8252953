namespace PemiLumo.Engine;

/// <summary>What an app gives the engine: its scenes and the one to open first.</summary>
public interface IEngineApp
{
    /// <summary>The scene loaded at start.</summary>
    string FirstScene { get; }

    /// <summary>Registers a builder per scene name (and developer scenes, opened with --scene).</summary>
    void RegisterScenes(SceneRegistry registry);

    /// <summary>The screen on show, for tools that look at the app from outside; by default the newest loaded scene.</summary>
    string ShownScene(IReadOnlyList<Scene> loaded) => loaded.LastOrDefault(s => s.IsLoaded)?.Name ?? "";
}

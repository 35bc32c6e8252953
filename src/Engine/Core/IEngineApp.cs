namespace PemiLumo.Engine;

/// <summary>What an app gives the engine: its scenes and the one to open first.</summary>
public interface IEngineApp
{
    /// <summary>The scene loaded at start.</summary>
    string FirstScene { get; }

    /// <summary>Registers a builder per scene name (and developer scenes, opened with --scene).</summary>
    void RegisterScenes(SceneRegistry registry);
}

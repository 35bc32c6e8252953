namespace PemiLumo.Engine;

/// <summary>What a scene builder gets: the scene it fills and a way to report how far it got.</summary>
public sealed class SceneBuildContext
{
    private readonly AsyncOperation _operation;

    internal SceneBuildContext(Scene scene, AsyncOperation operation)
    {
        Scene = scene;
        _operation = operation;
    }

    public Scene Scene { get; }

    /// <summary>The builder's own progress, 0..1 (the load operation shows it as 0..0.9).</summary>
    public float Progress
    {
        get => _operation.Progress / 0.9f;
        set => _operation.Progress = Math.Clamp(value, 0f, 1f) * 0.9f;
    }

    /// <summary>Creates a root object of this scene, whatever the builder is doing at the time.</summary>
    public GameObject CreateRoot(string name)
    {
        using (EngineRuntime.Current.Scenes.Building(Scene)) return new GameObject(name);
    }
}

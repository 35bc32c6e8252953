using System.Collections;

namespace PemiLumo.Engine;

/// <summary>The scenes of one engine run: loading, loaded, the active one, and the builder registry.</summary>
public sealed class SceneSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _scenes = new();
    private readonly Stack<Scene> _building = new();
    private readonly Dictionary<Scene, AsyncOperation> _unloading = new();
    private Scene? _active;

    internal SceneSystem(EngineRuntime runtime) => _runtime = runtime;

    public SceneRegistry Registry { get; } = new();

    /// <summary>Raised after a scene woke.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes.Where(s => s.IsLoaded).ToArray();

    public Scene? ActiveScene => _active;

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new ArgumentException($"scene '{scene.Name}' is not loaded");
        _active = scene;
    }

    /// <summary>The first loaded or loading scene of that name.</summary>
    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => _scenes.Any(s => s.Name == name && s.IsLoaded);

    /// <summary>An empty scene, loaded at once (for objects made by code, and tests).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        scene.Wake();
        _active ??= scene;
        return scene;
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = Registry.Get(name);
        var scene = new Scene(name);
        var op = new AsyncOperation { Scene = scene };
        _scenes.Add(scene);
        var routine = _runtime.Routines.Start(LoadRoutine(scene, op, builder, mode), owner: null, buildScene: scene);
        routine.Failed += e =>
        {
            Debug.Log($"Scene build failed {name} : {e.GetType().Name}: {e.Message}");
            scene.DestroyAll();
            _scenes.Remove(scene);
            op.Finish(e.Message);
        };
        return op;
    }

    private IEnumerator LoadRoutine(Scene scene, AsyncOperation op, SceneBuilder builder, LoadSceneMode mode)
    {
        // A load is never done in the frame that asked for it.
        yield return null;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var other in _scenes.Where(s => s != scene).ToArray()) RemoveScene(other);
            _active = null;
        }
        yield return builder(new SceneBuildContext(scene, op));
        scene.Wake();
        if (_active == null || mode == LoadSceneMode.Single) _active = scene;
        SceneLoaded?.Invoke(scene);
        op.Finish();
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = _scenes.FirstOrDefault(s => s.Name == name && s.IsLoaded)
            ?? throw new ArgumentException($"scene '{name}' is not loaded", nameof(name));
        return UnloadSceneAsync(scene);
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        if (_unloading.TryGetValue(scene, out var running)) return running;
        if (!scene.IsLoaded || !_scenes.Contains(scene)) throw new ArgumentException($"scene '{scene.Name}' is not loaded");
        var op = new AsyncOperation { Scene = scene };
        _unloading[scene] = op;
        _runtime.Routines.Start(UnloadRoutine(scene, op), owner: null);
        return op;
    }

    private IEnumerator UnloadRoutine(Scene scene, AsyncOperation op)
    {
        yield return null;
        RemoveScene(scene);
        _unloading.Remove(scene);
        op.Finish();
    }

    private void RemoveScene(Scene scene)
    {
        scene.DestroyAll();
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.FirstOrDefault(s => s.IsLoaded);
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal Scene SceneForNewObjects() =>
        _building.Count > 0 ? _building.Peek()
        : _active ?? throw new InvalidOperationException("no scene is loaded to hold a new object; load or create one first");

    /// <summary>While the returned scope lives, new root objects go into <paramref name="scene"/>.</summary>
    internal IDisposable Building(Scene scene)
    {
        _building.Push(scene);
        return new Scope(this);
    }

    private sealed class Scope(SceneSystem owner) : IDisposable
    {
        public void Dispose() => owner._building.Pop();
    }

    internal void DestroyEverything()
    {
        foreach (var s in _scenes.ToArray()) RemoveScene(s);
    }
}

namespace PemiLumo.Engine;

/// <summary>A loaded (or loading) screen of the app: a name and its root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<GameObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }

    /// <summary>Unique per load: loading the same scene twice gives two handles.</summary>
    public int Handle { get; }

    /// <summary>True once its builder finished and its objects woke, until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Marks the scene loaded and wakes its objects (Awake, OnEnable) in creation order.</summary>
    internal void Wake()
    {
        IsLoaded = true;
        foreach (var root in _roots.ToArray()) root.RefreshLifecycle();
    }

    /// <summary>Destroys every object: OnDisable and OnDestroy run.</summary>
    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray()) root.Destroy();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}

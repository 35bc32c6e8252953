/*
 * Holds a scene's object tree and drives the lifecycle callbacks of the components on it. Creating
 * an object, adding a component, SetActive, Component.Enabled and Scene.Wake lead to
 * RefreshLifecycle, which compares the activity wanted with the AwakeCalled and EnableCalled flags
 * and calls what is missing. Destroy and DestroyComponent go through EndComponent, which undoes
 * that state. Parent links live in the RectTransform, while a root is held by its Scene. Start,
 * Update and LateUpdate come from the frame loop in EngineRuntime, which shares Invoke and these
 * flags.
 */
namespace PemiLumo.Engine;

/// <summary>
/// A node of a scene: a name, a <see cref="RectTransform"/> (always its first component) that holds the
/// parent and children, and components. Created as a root of the scene being built, or of the active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Set for the length of Destroy and left set, so a callback that destroys the object again
    /// returns at once and RefreshLifecycle can't wake anything during teardown.
    /// </summary>
    private bool _destroying;
    /// <summary>
    /// Read through the root by Scene, so a child created under a parent leaves its own field null.
    /// </summary>
    internal Scene? RootScene;

    /// <summary>
    /// The cast picks the RectTransform overload; a bare null would fit both two-argument
    /// constructors and not compile.
    /// </summary>
    public GameObject(string name = "GameObject") : this(name, (RectTransform?)null) { }

    public GameObject(string name, GameObject? parent) : this(name, parent?.Transform) { }

    /// <summary>
    /// Without a parent, the object joins the scene being built, else the active one, and creation
    /// throws if there is neither.
    /// </summary>
    public GameObject(string name, RectTransform? parent)
    {
        Name = name;
        Transform = new RectTransform { GameObject = this };
        _components.Add(Transform);
        if (parent != null)
        {
            Transform.AttachTo(parent);
        }
        else
        {
            RootScene = EngineRuntime.Current.Scenes.SceneForNewObjects();
            RootScene.AddRoot(this);
        }
        RefreshLifecycle();
    }

    public string Name { get; set; }

    public RectTransform Transform { get; }

    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up the parents, so one inactive ancestor makes the whole branch below it inactive
    /// while ActiveSelf keeps its own value.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>The names from the root down, joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Transform.Invalidate();
        RefreshLifecycle();
    }

    /// <summary>
    /// In a loaded scene and an active hierarchy, Awake and OnEnable run before this returns, so
    /// values the caller sets on the result come too late for them. In a scene still being built
    /// they wait for Scene.Wake.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (typeof(T) == typeof(RectTransform)) throw new InvalidOperationException("an object has exactly one RectTransform");
        // The GameObject property is assigned after T's constructor has run, so component code
        // that needs its object belongs in Awake, not in the constructor.
        var c = new T { GameObject = this };
        _components.Add(c);
        RefreshLifecycle(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Iterates over a copy, so the caller may add or destroy components inside its loop.
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null, although its type doesn't say so.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var go = this; go != null; go = go.Parent)
            if (go.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>A descendant by relative path ("PopupView/btn_ok"), inactive ones included.</summary>
    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    /// <summary>
    /// Finds an object in the loaded scenes: "Canvas/PopupView/btn_ok" walks from a root by names;
    /// a name without '/' matches any object of that name, depth first.
    /// </summary>
    public static GameObject? Find(string path, bool includeInactive = false)
    {
        // Outer slashes are dropped: "/Canvas/PopupView/" gives two parts, so the root must be
        // named Canvas and the loop below runs once, for PopupView.
        path = path.Trim('/');
        var parts = path.Split('/');
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (parts.Length == 1)
                {
                    if (FindByName(root, parts[0], includeInactive) is { } hit) return hit;
                    continue;
                }
                if (root.Name != parts[0] || (!includeInactive && !root.ActiveSelf)) continue;
                var node = root;
                for (var i = 1; i < parts.Length && node != null; i++)
                {
                    // Takes the first matching child at each level and doesn't go back to a later
                    // sibling of the same name; a failed walk moves on to the next root.
                    node = node.Transform.Children.Select(c => c.GameObject)
                        .FirstOrDefault(g => g.Name == parts[i] && (includeInactive || g.ActiveSelf));
                }
                if (node != null) return node;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject node, string name, bool includeInactive)
    {
        // An inactive node hides its whole subtree; checking ActiveSelf is enough because the
        // search comes down from the root.
        if (!includeInactive && !node.ActiveSelf) return null;
        if (node.Name == name) return node;
        foreach (var child in node.Transform.Children)
            if (FindByName(child.GameObject, name, includeInactive) is { } hit) return hit;
        return null;
    }

    /// <summary>The first live component of type T in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        FindObjectsByType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    public static void Destroy(Component? component) => component?.Destroy();

    /// <summary>Destroys this object and its children at once: OnDisable, then OnDestroy, routines stopped.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroying) return;
        _destroying = true;
        // Children go first, so they are already destroyed when this object's own callbacks run.
        // The copy is needed because each child detaches itself from this list.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.Destroy();
        foreach (var c in _components.ToArray()) EndComponent(c);
        // Set after the components have ended, so OnDisable and OnDestroy still see a live object
        // with its parent and scene.
        IsDestroyed = true;
        if (Transform.Parent != null) Transform.Detach();
        RootScene?.RemoveRoot(this);
        RootScene = null;
    }

    internal void DestroyComponent(Component c)
    {
        if (c is RectTransform) throw new InvalidOperationException("a RectTransform goes only with its object");
        if (c.IsDestroyed) return;
        EndComponent(c);
        _components.Remove(c);
    }

    private static void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled)
        {
            // Cleared before the call, so IsActiveAndEnabled already reads false inside OnDisable.
            c.EnableCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        EngineRuntime.Current.Routines.StopOwnedBy(c);
        EngineRuntime.Current.Tweens.CancelOwnedBy(c);
        // A component that never woke, for example on an object that stayed inactive, gets no
        // OnDestroy.
        if (c.AwakeCalled) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
    }

    /// <summary>Brings every component of this subtree to the state its activity asks for.</summary>
    internal void RefreshLifecycle(Component? only = null)
    {
        if (IsDestroyed || _destroying) return;
        var live = ActiveInHierarchy && Scene is { IsLoaded: true };
        // Works on a copy because callbacks may add or remove components; one added meanwhile is
        // refreshed by its own AddComponent call.
        foreach (var c in only != null ? [only] : _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (live && !c.AwakeCalled)
            {
                // Set before the call, so a nested refresh caused by Awake doesn't run it twice.
                // An Awake that throws counts as done.
                c.AwakeCalled = true;
                Invoke(c, static x => x.Awake(), "Awake");
            }
            // Activity is read again because Awake may have changed it: if Awake calls
            // SetActive(false), live is still true but want becomes false, and OnEnable is
            // skipped.
            var want = live && c.Enabled && !c.IsDestroyed && ActiveInHierarchy;
            if (want && !c.EnableCalled)
            {
                c.EnableCalled = true;
                Invoke(c, static x => x.OnEnable(), "OnEnable");
            }
            else if (!want && c.EnableCalled)
            {
                c.EnableCalled = false;
                Invoke(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        // Routines stop when the object or an ancestor is inactive, but not when just the
        // component is disabled.
        if (!ActiveInHierarchy)
            foreach (var c in _components) EngineRuntime.Current.Routines.StopOwnedBy(c);
        if (only != null) return;
        // Children follow their parent's components, so a parent's Awake and OnEnable run before
        // theirs.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshLifecycle();
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing component doesn't stop the
    /// others, the frame or a teardown.
    /// </summary>
    internal static void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Debug.LogException(e, $"{c.GetType().Name}.{what} failed on '{c.GameObject.Name}'"); }
    }

    public override string ToString() => Path;
}

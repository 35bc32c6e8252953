using System.Collections;

namespace PemiLumo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> once, when the object is
/// first active in a loaded scene; <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes live or not;
/// <see cref="Start"/> once before its first <see cref="Update"/>; <see cref="OnDestroy"/> once if it woke.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool EnableCalled;
    internal bool StartCalled;

    public GameObject GameObject { get; internal set; } = null!;

    public RectTransform RectTransform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether Update runs; turning it off calls OnDisable (routines keep running, as they belong to the object).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshLifecycle();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy && EnableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Debug.Log($"Coroutine couldn't be started because the game object '{GameObject.Name}' is inactive");
            return Coroutine.Finished(this);
        }
        return EngineRuntime.Current.Routines.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => EngineRuntime.Current.Routines.StopOwnedBy(this);

    /// <summary>Destroys this component (not its object).</summary>
    public void Destroy() => GameObject.DestroyComponent(this);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// Keeps the app's multi-touch choice. The desktop's pointer is a single mouse, so the choice is recorded
/// and logged; there is no second pointer to switch on.
/// </summary>
public sealed class MultiTouchManager : Component
{
    public static MultiTouchManager? Instance { get; private set; }

    public bool is_MultiTouch_Enable;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => changeMultiTouchStatus(is_MultiTouch_Enable);

    public void changeMultiTouchStatus(bool enable)
    {
        is_MultiTouch_Enable = enable;
        Debug.Log("Current MultiTouch State is " + (enable ? "True" : "False"));
    }
}

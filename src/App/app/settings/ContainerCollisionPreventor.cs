using Container.SceneSystem;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Switches its object off as soon as the real scene manager exists, so a scene's stand-ins for Container never run twice.</summary>
public sealed class ContainerCollisionPreventor : Component
{
    protected override void Awake() => Check();
    protected override void Start() => Check();
    protected override void Update() => Check();

    void Check()
    {
        if (PemiLumoSceneManager.Instance != null && GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}

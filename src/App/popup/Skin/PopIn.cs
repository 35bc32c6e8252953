using System.Numerics;
using PemiLumo.Engine;

namespace Container.PopupSystem.Skin;

/// <summary>Makes a view's panel grow gently into place each time the view appears, on real time (game time may be stopped).</summary>
internal sealed class PopIn : Component
{
    public const float DURATION = 0.18f;
    const float StartScale = 0.88f;

    public readonly List<RectTransform> list_targets = new();

    protected override void OnEnable()
    {
        foreach (var target in list_targets)
        {
            Tween.CancelAll(target);
            target.LocalScale = new Vector2(StartScale);
            Tween.Vector2(new Vector2(StartScale), Vector2.One, DURATION, v => target.LocalScale = v, Ease.OutBack)
                .SetUnscaled()
                .SetTarget(target);
        }
    }

    protected override void OnDisable()
    {
        foreach (var target in list_targets)
        {
            Tween.CancelAll(target);
            target.LocalScale = Vector2.One;
        }
    }

    /// <summary>Adds the pop to a view for every child whose name starts with "panel".</summary>
    public static void AddTo(GameObject view)
    {
        var pop = view.AddComponent<PopIn>();
        foreach (var child in view.Transform.Children)
            if (child.GameObject.Name.StartsWith("panel", StringComparison.Ordinal))
                pop.list_targets.Add(child);
    }
}

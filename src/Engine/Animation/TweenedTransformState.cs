using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// A state that moves, scales, turns or fades the object relative to its pose on entering, along an easing curve;
/// <see cref="PingPong"/> goes there and back in one pass (a bob, a pulse, a wobble).
/// </summary>
public sealed class TweenedTransformState(string name, float duration, bool loop = true) : AnimatorState(name, duration, loop)
{
    private Vector2 _basePos, _baseScale = Vector2.One;
    private float _baseRotation, _baseAlpha = 1f;

    public Vector2 Move { get; init; }
    /// <summary>Scale multiplier reached at the peak (1, 1: unchanged).</summary>
    public Vector2 Scale { get; init; } = Vector2.One;
    public float Rotate { get; init; }
    /// <summary>Alpha reached at the peak (needs a CanvasGroup); null leaves it.</summary>
    public float? Alpha { get; init; }
    public Ease Ease { get; init; } = Ease.InOutSine;
    public bool PingPong { get; init; } = true;

    public override void Enter(GameObject target)
    {
        var rt = target.Transform;
        _basePos = rt.AnchoredPosition;
        _baseScale = rt.LocalScale;
        _baseRotation = rt.Rotation;
        _baseAlpha = target.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
    }

    public override void Apply(GameObject target, float normalizedTime)
    {
        var t = PingPong ? 1 - MathF.Abs(2 * normalizedTime - 1) : normalizedTime;
        var p = Easing.Evaluate(Ease, t);
        var rt = target.Transform;
        rt.AnchoredPosition = _basePos + Move * p;
        rt.LocalScale = _baseScale * Vector2.Lerp(Vector2.One, Scale, p);
        rt.Rotation = _baseRotation + Rotate * p;
        if (Alpha is { } a && target.GetComponent<CanvasGroup>() is { } g) g.Alpha = _baseAlpha + (a - _baseAlpha) * p;
    }
}

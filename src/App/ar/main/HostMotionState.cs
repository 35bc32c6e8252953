using System.Numerics;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// A host character's animation state: flips through its pictures while it bobs and breathes around a fixed
/// resting pose, so switching states never lets the pose drift.
/// </summary>
public sealed class HostMotionState(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, float seconds) : AnimatorState(name, seconds, loop: true)
{
    public Vector2 RestPosition { get; init; }
    public float Bob { get; init; }
    public float Squash { get; init; }

    public override void Apply(GameObject target, float normalizedTime)
    {
        if (target.GetComponent<Image>() is { } image)
        {
            int frame = (int)(normalizedTime * Duration * framesPerSecond) % frames.Count;
            image.Sprite = frames[frame];
        }
        float wave = MathF.Sin(normalizedTime * MathF.PI * 2);
        var rt = target.Transform;
        rt.AnchoredPosition = RestPosition + new Vector2(0, Bob * (wave * 0.5f + 0.5f));
        rt.LocalScale = new Vector2(1 + Squash * wave, 1 - Squash * wave);
    }
}

namespace PemiLumo.Engine;

/// <summary>A state that flips through sprites on the object's <see cref="Image"/> at a frame rate.</summary>
public sealed class SpriteSequenceState(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = 12f, bool loop = true)
    : AnimatorState(name, frames.Count / Math.Max(0.001f, framesPerSecond), loop)
{
    public IReadOnlyList<Sprite> Frames { get; } = frames.Count > 0 ? frames : throw new ArgumentException("a sprite sequence needs frames");

    public override void Apply(GameObject target, float normalizedTime)
    {
        if (target.GetComponent<Image>() is not { } img) return;
        var i = Math.Clamp((int)(normalizedTime * Frames.Count), 0, Frames.Count - 1);
        img.Sprite = Frames[i];
    }
}

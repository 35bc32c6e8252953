namespace PemiLumo.Engine;

/// <summary>One named state of an <see cref="Animator"/>: what the object looks like at a time into the state.</summary>
public abstract class AnimatorState(string name, float duration, bool loop)
{
    public string Name { get; } = name;

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Duration { get; } = Math.Max(0.0001f, duration);

    public bool Loop { get; } = loop;

    /// <summary>Shows the state at <paramref name="normalizedTime"/> (0..1 of one pass).</summary>
    public abstract void Apply(GameObject target, float normalizedTime);

    /// <summary>Called when the state is entered (to remember a starting pose).</summary>
    public virtual void Enter(GameObject target) { }
}

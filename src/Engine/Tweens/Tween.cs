using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// A value moving over time on an easing curve, stepped once per frame. Game time by default
/// (it pauses at time scale 0); <see cref="SetUnscaled"/> makes it run on unscaled time.
/// </summary>
public sealed class Tween : IYieldInstruction
{
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private double _elapsed;
    private float _delay;

    private Tween(float duration, Action<float> apply)
    {
        Duration = Math.Max(0f, duration);
        _apply = apply;
    }

    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }

    /// <summary>What the tween moves; <see cref="CancelAll"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Running: started and neither completed nor cancelled.</summary>
    public bool IsPlaying { get; private set; } = true;
    public bool IsCompleted { get; private set; }

    bool IYieldInstruction.KeepWaiting => IsPlaying;

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, Ease ease = Ease.OutQuad) =>
        Start(duration, p => setter(from + (to - from) * p), ease);

    public static Tween Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, Ease ease = Ease.OutQuad) =>
        Start(duration, p => setter(from + (to - from) * p), ease);

    public static Tween Color(Color from, Color to, float duration, Action<Color> setter, Ease ease = Ease.OutQuad) =>
        Start(duration, p => setter(Engine.Color.Lerp(from, to, p)), ease);

    /// <summary>A wait of <paramref name="duration"/> that then runs its completion actions.</summary>
    public static Tween Delay(float duration) => Start(duration, _ => { }, Ease.Linear);

    private static Tween Start(float duration, Action<float> apply, Ease ease)
    {
        var t = new Tween(duration, apply) { Ease = ease };
        // A zero-length tween applies its end at once (every curve ends at 1); completion actions chained later run at once too.
        if (t.Duration <= 0) t.Finish();
        else EngineRuntime.Current.Tweens.Add(t);
        return t;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween SetDelay(float seconds) { _delay = Math.Max(0, seconds); return this; }

    /// <summary>Ties the tween to a target; a destroyed component target cancels it.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Adds an action to run when the tween reaches its end (not when it is cancelled).</summary>
    public Tween OnComplete(Action action)
    {
        if (IsCompleted) action();
        else _onComplete += action;
        return this;
    }

    /// <summary>Stops where it is; with <paramref name="complete"/>, jumps to the end and runs the completion actions.</summary>
    public void Cancel(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete) Finish();
        else IsPlaying = false;
    }

    /// <summary>Cancels every running tween of the target.</summary>
    public static int CancelAll(object target, bool complete = false) => EngineRuntime.Current.Tweens.CancelTarget(target, complete);

    internal bool OwnedBy(Component c) => ReferenceEquals(Target, c) || ReferenceEquals(Target, c.GameObject);

    internal bool TargetDestroyed => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying) return;
        var dt = Unscaled ? unscaledDelta : scaledDelta;
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        _elapsed += dt;
        // A tolerance so that N frames of 1/N s end the tween in frame N despite float rounding.
        if (_elapsed >= Duration - 1e-5) { Finish(); return; }
        Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    private void Finish()
    {
        Apply(Easing.Evaluate(Ease, 1f));
        IsPlaying = false;
        IsCompleted = true;
        var c = _onComplete;
        _onComplete = null;
        try { c?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, "Tween completion action failed"); }
    }

    private void Apply(float p)
    {
        try { _apply(p); }
        catch (Exception e)
        {
            IsPlaying = false;
            Debug.LogException(e, "Tween step failed");
        }
    }
}

/*
 * Keeps tweens in a list that Step advances, then prunes of those no longer playing. CancelTarget
 * and CancelOwnedBy leave entries in place, so Count can include stopped tweens until the next
 * Step or Clear.
 */
namespace PemiLumo.Engine;

/// <summary>Steps the running tweens once per frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    internal void Add(Tween t) => _tweens.Add(t);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        // Loops over a copy, so a tween added during the pass cannot break the enumeration and
        // waits for the next Step.
        foreach (var t in _tweens.ToArray())
        {
            if (t.TargetDestroyed) t.Cancel();
            else t.Step(scaledDelta, unscaledDelta);
        }
        _tweens.RemoveAll(t => !t.IsPlaying);
    }

    internal int CancelTarget(object target, bool complete)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsPlaying || !ReferenceEquals(t.Target, target)) continue;
            t.Cancel(complete);
            n++;
        }
        return n;
    }

    internal void CancelOwnedBy(Component c)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && t.OwnedBy(c)) t.Cancel();
    }

    internal void Clear()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }
}

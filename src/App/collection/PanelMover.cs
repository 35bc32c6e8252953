using System.Numerics;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>A panel that slides between its resting place and a target place.</summary>
public class PanelMover : Component
{
    public enum State : int
    {
        None = 0,
        Moving = 1,
        Moved = 2,
        Backing = 3,
    }

    /// <summary>The target anchored position.</summary>
    public Vector2 vec2_target;

    /// <summary>The curve of both moves.</summary>
    public Ease enm_ease = Ease.OutQuart;

    public float f_movingTime = 0.2f;

    /// <summary>The resting anchored position, taken when the panel wakes.</summary>
    public Vector2 vec2_criteria;

    public State enm_state = State.None;

    protected override void Awake() => vec2_criteria = RectTransform.AnchoredPosition;

    public void Move() => Move(vec2_target, f_movingTime);

    public void Move(Vector2 target) => Move(target, f_movingTime);

    /// <summary>Slides to <paramref name="target"/>; ignored while a move is running, a move back is cancelled.</summary>
    public void Move(Vector2 target, float time)
    {
        if (enm_state == State.Moving) return;
        SlideTo(target, time, State.Moving, State.Moved);
    }

    /// <summary>Slides back to the resting place; ignored while already moving back, a move is cancelled.</summary>
    public void Back()
    {
        if (enm_state == State.Backing) return;
        SlideTo(vec2_criteria, f_movingTime, State.Backing, State.None);
    }

    private void SlideTo(Vector2 target, float time, State during, State after)
    {
        Tween.CancelAll(this);
        RectTransform rt = RectTransform;
        enm_state = during;
        Tween.Vector2(rt.AnchoredPosition, target, time, v => rt.AnchoredPosition = v, enm_ease)
            .SetTarget(this)
            .OnComplete(() => enm_state = after);
    }
}

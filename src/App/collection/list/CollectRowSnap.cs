using PemiLumo.Engine;

namespace UI;

/// <summary>Lets a vertical list come to rest on a whole row: when a drag or glide ends between two rows, it eases to the nearer one.</summary>
public sealed class CollectRowSnap : Component
{
    /// <summary>Seconds of the settling move.</summary>
    public const float SNAP_TIME = 0.2f;

    public ScrollRect? obj_scroll;

    /// <summary>Distance from one row to the next, in canvas units.</summary>
    public float f_pitch = StoryCollectController.PITCH_Y;

    Tween? obj_tween;
    bool b_wasMoving;

    public bool IsSnapping => obj_tween is { IsPlaying: true };

    protected override void OnEnable() => obj_scroll?.OnBeginDragEvent.AddListener(OnBeginDrag);

    protected override void OnDisable()
    {
        obj_scroll?.OnBeginDragEvent.RemoveListener(OnBeginDrag);
        obj_tween?.Cancel();
    }

    void OnBeginDrag(PointerEventData e) => obj_tween?.Cancel();

    protected override void LateUpdate()
    {
        if (obj_scroll == null) return;
        bool moving = obj_scroll.IsDragging || obj_scroll.Velocity.LengthSquared() > 1f;
        if (b_wasMoving && !moving && !IsSnapping) Snap();
        b_wasMoving = moving;
    }

    /// <summary>Eases the list to the nearest whole row within its range, or to its end.</summary>
    public void Snap()
    {
        if (obj_scroll?.Content is not { } content || f_pitch <= 0) return;
        float view = (obj_scroll.Viewport ?? obj_scroll.RectTransform).Size.Y;
        float hidden = content.Size.Y - view;
        if (hidden <= 0) return;
        float from = obj_scroll.VerticalNormalizedPosition;
        float scrolled = (1f - from) * hidden;
        float target = Math.Clamp(MathF.Round(scrolled / f_pitch) * f_pitch, 0f, hidden);
        // The very end is a place to rest too, so the last row is seen whole.
        if (MathF.Abs(hidden - scrolled) < MathF.Abs(target - scrolled)) target = hidden;
        if (MathF.Abs(target - scrolled) < 0.5f) return;
        float to = 1f - target / hidden;
        obj_tween = Tween.Float(from, to, SNAP_TIME, v => obj_scroll.VerticalNormalizedPosition = v, Ease.OutQuart).SetUnscaled().SetTarget(this);
    }
}

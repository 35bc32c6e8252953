/*
 * Moves a content rect behind a viewport by writing its AnchoredPosition, driven by pointer drags,
 * wheel steps and a per-frame glide or spring-back in LateUpdate. OnDrag acts only between
 * OnBeginDrag and OnEndDrag, which set and clear _dragging; while it is set, LateUpdate measures a
 * velocity, and afterwards it spends that velocity. Offset supplies the correction back to the
 * edges. Each move ends in SetContentPosition, which honours the axis switches and raises
 * OnValueChanged. For the edge tests, world rects are divided by the scale of the content's
 * parent, so the arithmetic runs in the units of AnchoredPosition.
 */
using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovement
{
    Unrestricted = 0,
    /// <summary>It may go past and springs back.</summary>
    Elastic = 1,
    /// <summary>It stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A viewport over larger content: drag to move it, with inertia after release, elastic or clamped edges,
/// horizontal and/or vertical, and a normalised position (0 = left/bottom, 1 = right/top). Runs on unscaled time.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area (default: this object's rect).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// A switched-off axis is held in place by SetContentPosition against drag, wheel and glide,
    /// and Offset ignores it; setting a normalised position still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of gliding (0: stops at once, 1: never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public UIEvent<PointerEventData> OnBeginDragEvent { get; } = new();
    public UIEvent<PointerEventData> OnEndDragEvent { get; } = new();

    private RectTransform View => Viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A press halts the glide, but content past an elastic edge keeps springing back until a drag
    /// begins, because LateUpdate checks _dragging, not the press.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        _dragging = true;
        // Both starting points are kept so OnDrag can work from the whole pointer travel, which
        // stops the edge resistance from compounding frame by frame.
        _pointerStart = e.Position;
        _contentStart = Content.AnchoredPosition;
        _velocity = Vector2.Zero;
        OnBeginDragEvent.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var scale = ParentScale();
        var target = _contentStart + (e.Position - _pointerStart) / scale;
        var offset = Offset(target - Content.AnchoredPosition);
        target += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = View.WorldRect.Size / scale;
            if (offset.X != 0) target.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        OnEndDragEvent.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e, float delta)
    {
        if (Content == null) return;
        // With both axes on, the wheel moves the vertical one. A delta of 1 lowers the content by
        // 40 units at the default sensitivity, revealing what lies above.
        var d = Vertical ? new Vector2(0, -delta * ScrollSensitivity) : new Vector2(delta * ScrollSensitivity, 0);
        var target = Content.AnchoredPosition + d;
        if (MovementType != ScrollMovement.Unrestricted) target += Offset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        // An offset can appear without a drag, for instance when the content shrinks, so it is
        // enough on its own to start the correction below.
        var offset = Offset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, in one step
                    // or in many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending smooths uneven pointer movement: at 60 frames a second a new sample counts
            // for about 17%, and steps of 0.1 s or longer replace the old speed entirely.
            _velocity = Vector2.Lerp(_velocity, fresh, Math.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>0..1 per axis: 0 shows the left/bottom end, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are written separately, so listeners may be called twice, first with only x
        // updated.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var c = Content.WorldRect;
        var v = View.WorldRect;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        var diff = axis == 0 ? v.X - c.X : v.Y - c.Y;
        if (hidden <= 0) return diff > 0 ? 1 : 0;
        // Not clamped: content pulled past an edge reads below 0 or above 1.
        return diff / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var c = Content.WorldRect;
        var v = View.WorldRect;
        var scale = ParentScale();
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        // With a view starting at 0 and 400 wide over content 1000 wide, 600 is hidden, so a value
        // of 0.5 puts the content's left edge at -300.
        var wantMin = (axis == 0 ? v.X : v.Y) - value * Math.Max(0, hidden);
        var move = (wantMin - (axis == 0 ? c.X : c.Y)) / (axis == 0 ? scale.X : scale.Y);
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += move; else pos.Y += move;
        SetContentPosition(pos, force: true);
    }

    private void SetContentPosition(Vector2 p, bool force = false)
    {
        if (Content == null) return;
        if (!Horizontal && !force) p.X = Content.AnchoredPosition.X;
        if (!Vertical && !force) p.Y = Content.AnchoredPosition.Y;
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to fill the view (local units).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content == null || MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var scale = ParentScale();
        var c = Content.WorldRect;
        var v = View.WorldRect;
        var cMin = c.Min / scale + delta;
        var cMax = c.Max / scale + delta;
        var vMin = v.Min / scale;
        var vMax = v.Max / scale;
        var off = Vector2.Zero;
        if (Horizontal) off.X = AxisOffset(cMin.X, cMax.X, vMin.X, vMax.X);
        if (Vertical) off.Y = AxisOffset(cMin.Y, cMax.Y, vMin.Y, vMax.Y, fromTop: true);
        return off;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, bool fromTop = false)
    {
        // Content smaller than the view sits at the start (left, or top for vertical lists).
        if (cMax - cMin < vMax - vMin) return fromTop ? vMax - cMax : vMin - cMin;
        // Content at 50..1050 over a view of 0..400 leaves a gap at the start and returns -50; at
        // -650..350 the next test returns 50.
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    private Vector2 ParentScale()
    {
        var s = Content?.Parent?.WorldScale ?? Vector2.One;
        // A scale of 0 counts as 1, because callers divide by the result.
        return new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    /// <summary>
    /// The result grows ever more slowly and stays below viewSize: with a view of 400, an overshoot
    /// of 100 shows as about 48 and one of 400 as about 142.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring toward target, with exp approximating e^-x; velocity
    /// carries over between calls, and dt must be above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step has passed the target in either direction; landing on it leaves
        // velocity at 0, so the content does not swing past.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}

using System.Numerics;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// A vertical bar beside a long list: its handle shows where the view is and how much of the list it shows, and
/// pressing or dragging on the bar moves the list there at once.
/// </summary>
public sealed class CollectScrollBar : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public const float MIN_HANDLE_HEIGHT = 48;

    public ScrollRect? obj_scroll;
    public RectTransform? rt_handle;

    protected override void LateUpdate()
    {
        if (obj_scroll?.Content is not { } content || rt_handle == null) return;
        float track = RectTransform.Size.Y;
        float view = (obj_scroll.Viewport ?? obj_scroll.RectTransform).Size.Y;
        float share = content.Size.Y > view ? view / content.Size.Y : 1f;
        float handle = MathF.Max(MIN_HANDLE_HEIGHT, track * share);
        rt_handle.GameObject.SetActive(share < 1f);
        float value = Math.Clamp(obj_scroll.VerticalNormalizedPosition, 0f, 1f);
        var size = new Vector2(rt_handle.SizeDelta.X, handle);
        var position = new Vector2(0, -(1f - value) * (track - handle));
        if (rt_handle.SizeDelta != size) rt_handle.SizeDelta = size;
        if (rt_handle.AnchoredPosition != position) rt_handle.AnchoredPosition = position;
    }

    public void OnPointerDown(PointerEventData e) => MoveTo(e.Position);

    public void OnBeginDrag(PointerEventData e) => MoveTo(e.Position);

    public void OnDrag(PointerEventData e) => MoveTo(e.Position);

    /// <summary>Puts the handle's middle under the pointer (canvas units).</summary>
    void MoveTo(Vector2 pointer)
    {
        if (obj_scroll == null || rt_handle == null) return;
        var track = RectTransform.WorldRect;
        float handle = rt_handle.WorldRect.Height;
        float room = track.Height - handle;
        if (room <= 0) return;
        float fromTop = track.YMax - pointer.Y - handle / 2f;
        obj_scroll.StopMovement();
        obj_scroll.VerticalNormalizedPosition = 1f - Math.Clamp(fromTop / room, 0f, 1f);
    }
}

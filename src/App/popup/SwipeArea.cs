using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>Reports a horizontal swipe over its object as the press and release x positions.</summary>
public sealed class SwipeArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<float, float>? Swiped { get; set; }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) => Swiped?.Invoke(e.PressPosition.X, e.Position.X);
}

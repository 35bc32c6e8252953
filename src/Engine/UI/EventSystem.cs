using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// Turns the frame's pointer input into UI events: raycast top-down, then down/up/click/enter/exit and
/// drag events delivered to the nearest object (the hit one or an ancestor) with a handler.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private PointerEventData? _press;
    private GameObject? _pressHandler, _clickHandler, _dragHandler, _hovered;

    internal EventSystem(UISystem ui) => _ui = ui;

    public static EventSystem Current => EngineRuntime.Current.EventSystem;

    /// <summary>Movement, in canvas units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control (the input field being edited, for one).</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>Raised when <see cref="Selected"/> changes.</summary>
    public event Action<GameObject?, GameObject?>? SelectionChanged;

    /// <summary>Whether the pointer was over a UI graphic in this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    public GameObject? Hovered => _hovered;

    public void SetSelected(GameObject? go)
    {
        if (go == Selected) return;
        var old = Selected;
        Selected = go;
        SelectionChanged?.Invoke(old, go);
    }

    internal void Process(InputState input)
    {
        var pos = Screen.ToCanvas(input.PointerPosition);
        var hit = _ui.Raycast(pos)?.GameObject;
        IsPointerOverUI = hit != null;
        if (Selected is { IsDestroyed: true } || Selected is { ActiveInHierarchy: false }) SetSelected(null);

        var hover = Bubble<IPointerEnterHandler>(hit);
        if (hover != _hovered)
        {
            var data = new PointerEventData { Position = pos };
            if (_hovered != null) Send<IPointerExitHandler>(_hovered, h => h.OnPointerExit(data));
            _hovered = hover;
            if (hover != null) Send<IPointerEnterHandler>(hover, h => h.OnPointerEnter(data));
        }

        // Presses and releases in the order they happened, each where it happened: a quick click whose press and
        // release fall between two frames is still a click, and two clicks in one frame are two.
        var changed = false;
        foreach (var change in input.ButtonChanges)
        {
            if (change.Button != PointerButton.Left) continue;
            changed = true;
            var at = Screen.ToCanvas(change.Position);
            var target = at == pos ? hit : _ui.Raycast(at)?.GameObject;
            if (change.Down)
            {
                if (_press != null) PointerUp(at, target);
                PointerDown(at, target);
            }
            else if (_press != null)
            {
                PointerMove(at);
                PointerUp(at, target);
            }
        }
        if (!changed && _press != null && input.IsHeld(PointerButton.Left)) PointerMove(pos);

        if (input.WheelDelta != 0 && Bubble<IScrollHandler>(hit) is { } scroll)
        {
            var data = new PointerEventData { Position = pos };
            Send<IScrollHandler>(scroll, h => h.OnScroll(data, input.WheelDelta));
        }
    }

    private void PointerDown(Vector2 pos, GameObject? hit)
    {
        _press = new PointerEventData { Position = pos, PressPosition = pos, PressRaycastTarget = hit, Button = PointerButton.Left };
        _pressHandler = Bubble<IPointerDownHandler>(hit);
        _clickHandler = Bubble<IPointerClickHandler>(hit);
        _dragHandler = Bubble<IDragHandler>(hit) ?? Bubble<IBeginDragHandler>(hit);
        _press.PointerPress = _pressHandler ?? _clickHandler;
        _press.PointerDrag = _dragHandler;
        SetSelected(_press.PointerPress);
        if (_pressHandler != null) Send<IPointerDownHandler>(_pressHandler, h => h.OnPointerDown(_press));
    }

    private void PointerMove(Vector2 pos)
    {
        var p = _press!;
        p.Delta = pos - p.Position;
        p.Position = pos;
        if (!p.Dragging && _dragHandler != null && Vector2.Distance(pos, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            Send<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(p));
        }
        if (p.Dragging && _dragHandler != null && p.Delta != Vector2.Zero) Send<IDragHandler>(_dragHandler, h => h.OnDrag(p));
    }

    private void PointerUp(Vector2 pos, GameObject? hit)
    {
        var p = _press!;
        p.Delta = pos - p.Position;
        p.Position = pos;
        if (_pressHandler != null) Send<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(p));
        if (!p.Dragging && _clickHandler != null && Bubble<IPointerClickHandler>(hit) == _clickHandler)
            Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(p));
        if (p.Dragging && _dragHandler != null) Send<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(p));
        _press = null;
        _pressHandler = _clickHandler = _dragHandler = null;
    }

    /// <summary>The object itself or its nearest ancestor with a live component implementing T.</summary>
    public static GameObject? Bubble<T>(GameObject? go) where T : class
    {
        for (var g = go; g != null; g = g.Parent)
            foreach (var c in g.Components)
                if (c is T && c.IsActiveAndEnabled) return g;
        return null;
    }

    private static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e, $"{c.GetType().Name} pointer handler failed on '{go.Name}'"); }
        }
    }

    internal void Reset()
    {
        _press = null;
        _pressHandler = _clickHandler = _dragHandler = _hovered = null;
        Selected = null;
    }
}

using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>One pointer gesture as the UI sees it, in canvas units (y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>The object that received the press (the one with a down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost object under the pointer when the press began.</summary>
    public GameObject? PressRaycastTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool Used { get; set; }
}

namespace PemiLumo.Engine;

/// <summary>Cuts drawing and pointer hits of the children to this object's rect (scroll view viewports).</summary>
public sealed class RectMask2D : Component
{
}

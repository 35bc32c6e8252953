using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// Places the active children one after another (each keeps its own size), with padding and spacing;
/// optionally sizes itself to fit them. Runs in the frame's layout pass, children's groups first.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Where the row or column sits across its own axis.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grow or shrink this rect along the layout axis to fit the children (scroll content).</summary>
    public bool FitContent { get; set; }

    protected abstract bool IsVertical { get; }

    internal void Apply()
    {
        var rt = RectTransform;
        var kids = rt.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<LayoutIgnore>() == null).ToList();
        var sizes = kids.Select(k => k.Size).ToList();
        var along = sizes.Sum(s => IsVertical ? s.Y : s.X) + Spacing * Math.Max(0, kids.Count - 1);
        if (FitContent)
        {
            var want = along + (IsVertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
            var size = rt.Size;
            if (IsVertical && MathF.Abs(size.Y - want) > 0.01f) rt.SetSize(size.X, want);
            if (!IsVertical && MathF.Abs(size.X - want) > 0.01f) rt.SetSize(want, size.Y);
        }
        var own = rt.Size;
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var innerW = own.X - PaddingLeft - PaddingRight;
        var innerH = own.Y - PaddingTop - PaddingBottom;
        // Positions from the parent's top-left corner, y growing downward, converted to anchors at the top-left.
        var cursor = IsVertical
            ? PaddingTop + row switch { 0 => 0, 1 => (innerH - along) / 2, _ => innerH - along }
            : PaddingLeft + col switch { 0 => 0, 1 => (innerW - along) / 2, _ => innerW - along };
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var s = sizes[i];
            float x, y;
            if (IsVertical)
            {
                x = PaddingLeft + col switch { 0 => 0, 1 => (innerW - s.X) / 2, _ => innerW - s.X };
                y = cursor;
                cursor += s.Y + Spacing;
            }
            else
            {
                x = cursor;
                y = PaddingTop + row switch { 0 => 0, 1 => (innerH - s.Y) / 2, _ => innerH - s.Y };
                cursor += s.X + Spacing;
            }
            var pos = new Vector2(x + k.Pivot.X * s.X, -(y + (1 - k.Pivot.Y) * s.Y));
            if (k.AnchorMin != new Vector2(0, 1) || k.AnchorMax != new Vector2(0, 1))
            {
                k.AnchorMin = new Vector2(0, 1);
                k.AnchorMax = new Vector2(0, 1);
                k.SizeDelta = s;
            }
            if (k.AnchoredPosition != pos) k.AnchoredPosition = pos;
        }
    }
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Keeps its object out of the parent's layout group.</summary>
public sealed class LayoutIgnore : Component
{
}

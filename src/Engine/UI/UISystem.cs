/*
 * Lays out the UI canvases, draws them and finds the graphic under a point. Layout applies the
 * layout groups and then the rect tree of each root canvas. BuildDrawList walks the same objects
 * through Visit, which fills the draw list and records the possible pointer targets with their
 * clips. Raycast reads only that record, so it finds nothing before the first build.
 */
using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>The frame's UI passes: layout of every canvas, the draw list, and the raycast order it leaves behind.</summary>
public sealed class UISystem
{
    /// <summary>
    /// Clips are in canvas units, null where no mask applies.
    /// </summary>
    private readonly List<(Graphic Graphic, Rect? Clip)> _raycastOrder = new();
    private readonly DrawContext _ctx = new();

    /// <summary>Graphics the pointer can hit, back to front, as of the last draw-list build.</summary>
    public int RaycastTargetCount => _raycastOrder.Count;

    internal void Layout()
    {
        foreach (var canvas in Canvas.RootCanvases())
        {
            ApplyGroups(canvas.GameObject);
            canvas.RectTransform.LayoutTree();
        }
    }

    /// <summary>Layout groups, innermost first, so a fitted child's size is known to its parent's group.</summary>
    private static void ApplyGroups(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) ApplyGroups(children[i].GameObject);
        foreach (var c in go.Components)
            if (c is LayoutGroup { Enabled: true, IsDestroyed: false } g) g.Apply();
    }

    internal void BuildDrawList(DrawList list, int width, int height)
    {
        list.Clear();
        list.Width = width;
        list.Height = height;
        _raycastOrder.Clear();
        _ctx.List = list;
        _ctx.Scale = Screen.ScaleFor(width, height);
        var o = Screen.OffsetFor(width, height);
        _ctx.OffsetX = o.X;
        _ctx.OffsetY = o.Y;
        _ctx.Clip = null;
        foreach (var canvas in Canvas.RootCanvases()) Visit(canvas.GameObject, 1f, true, null);
    }

    /// <summary>
    /// Opacity, blocking and clip are passed by value, so what an object changes reaches its
    /// descendants but not its siblings.
    /// </summary>
    private void Visit(GameObject go, float alpha, bool blocks, Rect? clip)
    {
        if (!go.ActiveSelf) return;
        Graphic? graphic = null;
        // The whole component list is read before drawing, so a group or mask listed after the
        // graphic still affects it.
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    // Once a group stops blocking, a nested group can't turn it on again.
                    blocks &= g.BlocksRaycasts;
                    break;
                case RectMask2D:
                    var r = go.Transform.WorldRect;
                    clip = clip is { } outer ? Intersect(outer, r) : r;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
            }
        }
        if (graphic != null)
        {
            // Recorded before the opacity test, so a fully transparent graphic can still take the
            // pointer.
            if (blocks && graphic.RaycastTarget) _raycastOrder.Add((graphic, clip));
            if (alpha > 0)
            {
                _ctx.Clip = clip is { } cr ? _ctx.ToScreen(cr) : null;
                graphic.Populate(_ctx, alpha);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, alpha, blocks, clip);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        // Rects that don't overlap give zero size instead of a negative one: X ranges 0 to 10 and
        // 20 to 30 give 20 to 20.
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    /// <summary>The topmost graphic under a canvas point, honouring blocking groups and clipping.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        for (var i = _raycastOrder.Count - 1; i >= 0; i--)
        {
            var (g, clip) = _raycastOrder[i];
            // Objects may have been destroyed or switched off since the list was built.
            if (g.IsDestroyed || !g.GameObject.ActiveInHierarchy || !g.Enabled) continue;
            if (clip is { } c && !c.Contains(canvasPoint)) continue;
            if (g.HitTest(canvasPoint)) return g;
        }
        return null;
    }
}

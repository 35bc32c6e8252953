using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>One UI element on screen as a driver outside the process needs it.</summary>
/// <param name="Path">The object's path from its root ("Login/card/btn_login").</param>
/// <param name="Text">What it shows: a text's characters (markup left out), a control's label, a field's value
/// (a password field's mask); empty for none.</param>
/// <param name="Bounds">Its visible part in window pixels (origin top-left): clipped by masks and the window.</param>
/// <param name="Interactable">A control that takes input now, and that a click at its centre reaches (no popup covers it).</param>
public readonly record struct UIElementInfo(string Path, string Text, Rect Bounds, bool Interactable);

/// <summary>
/// Lists what the UI shows: every active, visible element that shows text or takes input, in drawing order
/// (back to front), as of the last frame's layout.
/// </summary>
public static class UIElementReport
{
    public static List<UIElementInfo> VisibleElements()
    {
        var found = new List<UIElementInfo>();
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in Canvas.RootCanvases()) Visit(canvas.GameObject, 1f, null, window, found);
        return found;
    }

    private static void Visit(GameObject go, float alpha, Rect? clip, Rect window, List<UIElementInfo> found)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Selectable? control = null;
        Text? text = null;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    break;
                case RectMask2D:
                    var r = ToScreen(go.Transform.WorldRect);
                    clip = clip is { } outer ? Intersect(outer, r) : r;
                    break;
                case Selectable s:
                    control ??= s;
                    break;
                case Text t:
                    text ??= t;
                    break;
            }
        }
        if (alpha > 0 && (control != null || text is { Value.Length: > 0 }))
        {
            var bounds = Intersect(go.Transform.ScreenRect, clip is { } cr ? Intersect(cr, window) : window);
            if (bounds.Width > 0 && bounds.Height > 0)
            {
                var shown = control != null ? ControlText(control) : TextMarkup.Strip(text!.Value);
                found.Add(new UIElementInfo(go.Path, shown, bounds, control != null && Reachable(control, bounds)));
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, alpha, clip, window, found);
    }

    /// <summary>A field shows its value (masked for passwords); another control its labels in order, each once (a label's shadow is the same text).</summary>
    private static string ControlText(Selectable control)
    {
        if (control is InputField field) return field.DisplayText;
        var labels = control.GameObject.GetComponentsInChildren<Text>()
            .Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && t.Value.Length > 0)
            .Select(t => TextMarkup.Strip(t.Value))
            .Distinct();
        return string.Join(" ", labels);
    }

    private static bool Reachable(Selectable control, Rect bounds)
    {
        if (!control.IsInteractable()) return false;
        var hit = EngineRuntime.Current.UI.Raycast(Screen.ToCanvas(bounds.Center))?.GameObject;
        for (var g = hit; g != null; g = g.Parent)
            if (g == control.GameObject) return true;
        return false;
    }

    private static Rect ToScreen(Rect canvas)
    {
        var a = Screen.FromCanvas(new Vector2(canvas.X, canvas.YMax));
        var b = Screen.FromCanvas(new Vector2(canvas.XMax, canvas.Y));
        return Rect.FromMinMax(a, b);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }
}

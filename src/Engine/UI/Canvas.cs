namespace PemiLumo.Engine;

/// <summary>
/// The root of a UI tree: on a root object it covers the 1280x800 design area, which the engine scales
/// to the window and letterboxes. Canvases draw in <see cref="SortingOrder"/>, then load order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Canvases found on root objects of the loaded scenes, in draw order (back to front).</summary>
    internal static List<Canvas> RootCanvases()
    {
        var list = new List<(Canvas Canvas, int Order)>();
        var n = 0;
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.ActiveSelf && root.GetComponent<Canvas>() is { Enabled: true } c)
                    list.Add((c, n++));
        list.Sort((a, b) => a.Canvas._sortingOrder != b.Canvas._sortingOrder
            ? a.Canvas._sortingOrder.CompareTo(b.Canvas._sortingOrder)
            : a.Order.CompareTo(b.Order));
        return list.ConvertAll(x => x.Canvas);
    }

    /// <summary>Creates a root object with a canvas in the scene being built (or the active scene).</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }
}

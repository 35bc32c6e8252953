using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>
/// Position and size of an object relative to its parent's rectangle, in canvas units with y up.
/// The anchors (0..1 of the parent) give a reference area; the pivot (0..1 of this rect) is placed at
/// the anchors' reference point plus <see cref="AnchoredPosition"/>; the size is the anchor span plus
/// <see cref="SizeDelta"/>. Every setter invalidates the layout of this subtree; results are computed on demand.
/// </summary>
public sealed class RectTransform : Component
{
    private static long s_stamp;

    private readonly List<RectTransform> _children = new();
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    private bool _dirty = true;
    private long _stampValue;
    private long _parentStampSeen = -1;
    private Vector2 _size;
    private Vector2 _worldPivot;
    private Vector2 _worldScale = Vector2.One;

    public RectTransform? Parent { get; private set; }

    public IReadOnlyList<RectTransform> Children => _children;

    public int ChildCount => _children.Count;

    public RectTransform GetChild(int i) => _children[i];

    public RectTransform Root => Parent?.Root ?? this;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Invalidate(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Invalidate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    /// <summary>Degrees counter-clockwise around the pivot; applied when drawing this object's own graphic.</summary>
    public float Rotation { get => _rotation; set { _rotation = value; Invalidate(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { _anchorMin = value; _anchorMax = value; Invalidate(); } }

    /// <summary>Stretches over the whole parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new(0.5f, 0.5f);
        _sizeDelta = new(-(left + right), -(bottom + top));
        _anchoredPosition = new((left - right) / 2, (bottom - top) / 2);
        Invalidate();
    }

    /// <summary>Sets size through <see cref="SizeDelta"/> so the rect ends up this size.</summary>
    public void SetSize(float width, float height)
    {
        var parent = ParentSize();
        _sizeDelta = new(width - (_anchorMax.X - _anchorMin.X) * parent.X, height - (_anchorMax.Y - _anchorMin.Y) * parent.Y);
        Invalidate();
    }

    /// <summary>Size in local units.</summary>
    public Vector2 Size { get { EnsureLayout(); return _size; } }

    /// <summary>The rect in local units around the pivot (like the parent sees its children's space).</summary>
    public Rect LocalRect { get { EnsureLayout(); return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y); } }

    /// <summary>The rect in canvas units (y up), scale of all ancestors applied.</summary>
    public Rect WorldRect
    {
        get
        {
            EnsureLayout();
            var min = _worldPivot - _pivot * _size * _worldScale;
            return new Rect(min.X, min.Y, _size.X * _worldScale.X, _size.Y * _worldScale.Y);
        }
    }

    /// <summary>Scale of this rect relative to the canvas.</summary>
    public Vector2 WorldScale { get { EnsureLayout(); return _worldScale; } }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 WorldPivot { get { EnsureLayout(); return _worldPivot; } }

    /// <summary>The canvas rect converted to window pixels (origin top-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = WorldRect;
            var a = Screen.FromCanvas(new Vector2(r.X, r.YMax));
            var b = Screen.FromCanvas(new Vector2(r.XMax, r.Y));
            return Rect.FromMinMax(a, b);
        }
    }

    public bool ContainsCanvasPoint(Vector2 canvas) => WorldRect.Contains(canvas);

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootObjects.ToList().IndexOf(GameObject) ?? 0;

    public void SetAsLastSibling() => MoveSibling(int.MaxValue);

    public void SetAsFirstSibling() => MoveSibling(0);

    public void SetSiblingIndex(int index) => MoveSibling(index);

    private void MoveSibling(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Makes this a child of <paramref name="parent"/> (null: a root of its scene), keeping its layout values.</summary>
    public void SetParent(RectTransform? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var scene = GameObject.Scene;
        if (Parent != null) Detach();
        else scene?.RemoveRoot(GameObject);
        if (parent != null)
        {
            GameObject.RootScene = null;
            AttachTo(parent);
        }
        else if (scene != null)
        {
            GameObject.RootScene = scene;
            scene.AddRoot(GameObject);
        }
        GameObject.RefreshLifecycle();
    }

    public void SetParent(GameObject? parent) => SetParent(parent?.Transform);

    internal void AttachTo(RectTransform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        Invalidate();
    }

    internal void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Invalidate();
    }

    /// <summary>A descendant by relative path ("a/b/c"), inactive ones included.</summary>
    public RectTransform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node._children.FirstOrDefault(c => c.GameObject.Name == part);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>Marks this subtree's layout stale.</summary>
    public void Invalidate() => _dirty = true;

    private Vector2 ParentSize() => Parent?.Size ?? (GameObject?.GetComponent<Canvas>() != null ? new(Screen.DesignWidth, Screen.DesignHeight) : Vector2.Zero);

    private long EnsureLayout()
    {
        var parentStamp = Parent?.EnsureLayout() ?? 0;
        if (!_dirty && parentStamp == _parentStampSeen) return _stampValue;
        _parentStampSeen = parentStamp;
        _dirty = false;
        _stampValue = Interlocked.Increment(ref s_stamp);
        if (Parent == null)
        {
            if (GameObject.GetComponent<Canvas>() != null)
            {
                // A root canvas covers the design area exactly.
                _size = new(Screen.DesignWidth, Screen.DesignHeight);
                _worldScale = Vector2.One;
                _worldPivot = _pivot * _size;
            }
            else
            {
                _size = _sizeDelta;
                _worldScale = _localScale;
                _worldPivot = _anchoredPosition;
            }
            return _stampValue;
        }
        var ps = Parent._size;
        var parentMin = -Parent._pivot * ps;
        var aMin = parentMin + _anchorMin * ps;
        var aMax = parentMin + _anchorMax * ps;
        _size = aMax - aMin + _sizeDelta;
        var local = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        _worldPivot = Parent._worldPivot + local * Parent._worldScale;
        _worldScale = Parent._worldScale * _localScale;
        return _stampValue;
    }

    /// <summary>Computes the layout of the whole subtree (the frame's layout pass).</summary>
    internal void LayoutTree()
    {
        EnsureLayout();
        foreach (var c in _children) c.LayoutTree();
    }
}

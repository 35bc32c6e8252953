namespace PemiLumo.Engine;

/// <summary>The frame's drawing steps in back-to-front order.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    /// <summary>Window size the list was built for.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>
    /// The first command that shows: the last one that covers the whole window with an opaque picture (unrotated,
    /// unclipped, untinted by transparency), before which nothing can be seen; -1 when there is none.
    /// </summary>
    public int FirstVisible()
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            ref readonly var c = ref _items[i];
            if (c.Kind == DrawKind.Texture && c.Texture is { IsOpaque: true, IsDisposed: false } && c.Color.A >= 1f && c.Rotation == 0
                && c.CornerRadius <= 0.5f && c.Clip is null && c.Bounds.X <= 0.5f && c.Bounds.Y <= 0.5f && c.Bounds.XMax >= Width - 0.5f && c.Bounds.YMax >= Height - 0.5f)
                return i;
        }
        return -1;
    }

    /// <summary>Empties the list, dropping its references so unused textures can be collected.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawCommand cmd)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = cmd;
    }

    /// <summary>The text of every text command, in drawing order (for tests).</summary>
    public IEnumerable<string> Texts()
    {
        for (var i = 0; i < Count; i++)
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t) yield return t;
    }
}

namespace PemiLumo.Engine;

/// <summary>What one command draws.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle, rounded when <see cref="DrawCommand.CornerRadius"/> is set.</summary>
    Rect,
    /// <summary>A texture region stretched over the rectangle and tinted.</summary>
    Texture,
    /// <summary>One run of text of one size and colour, its top-left at the rectangle's corner.</summary>
    Text,
}

/// <summary>One drawing step in window pixels (origin top-left).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Bounds;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Texture region in texture pixels.</summary>
    public Rect Source;
    public float CornerRadius;
    public string? Text;
    public float FontSize;
    /// <summary>Degrees counter-clockwise around the centre (rect and texture commands).</summary>
    public float Rotation;
    /// <summary>Drawing is cut to this rectangle when set (scroll views).</summary>
    public Rect? Clip;
}

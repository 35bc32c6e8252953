using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>How a sprite-drawn button's pictures are drawn in one state: the colour they are multiplied by.</summary>
public sealed record SpriteMaterial(Color Color)
{
    public static readonly SpriteMaterial Normal = new(Color.White);

    /// <summary>A darker look for the pressed state.</summary>
    public static readonly SpriteMaterial Pressed = new(new Color(0.8f, 0.76f, 0.72f));
}

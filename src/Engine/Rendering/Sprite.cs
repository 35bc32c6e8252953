namespace PemiLumo.Engine;

/// <summary>A region of a texture (in texture pixels, origin top-left).</summary>
public sealed record Sprite(Texture2D Texture, Rect Region)
{
    public static Sprite Whole(Texture2D t) => new(t, new Rect(0, 0, t.Width, t.Height));
}

using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>A region of a texture (in texture pixels, origin top-left).</summary>
public sealed record Sprite(Texture2D Texture, Rect Region)
{
    /// <summary>
    /// Edges kept unstretched when a <see cref="ImageType.Sliced"/> image draws this sprite, in texture pixels:
    /// X left, Y bottom, Z right, W top. Zero on a side: that side stretches.
    /// </summary>
    public Vector4 Border { get; init; }

    public static Sprite Whole(Texture2D t) => new(t, new Rect(0, 0, t.Width, t.Height));

    /// <summary>The whole texture with edges that a sliced image keeps at their size.</summary>
    public static Sprite Sliced(Texture2D t, Vector4 border) => Whole(t) with { Border = border };
}

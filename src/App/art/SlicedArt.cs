using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Art;

/// <summary>
/// A small picture of a frame (panel, pill, button) with the edges that must keep their size: drawn as a sliced
/// image it fits frames of any larger size, which costs one small texture instead of one big picture per size.
/// </summary>
/// <param name="Border">Unstretched edges in pixels: X left, Y bottom, Z right, W top.</param>
public sealed record SlicedArt(ArtPixels Pixels, Vector4 Border)
{
    public Sprite ToSprite(string name = "") => Sprite.Sliced(Pixels.ToTexture(name), Border);
}

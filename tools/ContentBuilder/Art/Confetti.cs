/*
 * Fills an area with small random shapes in two steps: Scatter draws the place, size, kind, colour
 * and turn of each shape from the caller's random stream, and Draw paints that kind through a
 * Sketch. The same stream state, palette and arguments give the same pattern, so changing the
 * order or number of random draws changes the pictures.
 */
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>Small outlined shapes scattered irregularly: they give a page corners everywhere, with no two spots alike.</summary>
public static class Confetti
{
    /// <summary>
    /// A new member is picked at once through Kinds, but shows nothing until Draw has a case for
    /// it, since that switch has no default.
    /// </summary>
    private enum Kind { Dot, Ring, Star, Triangle, Cross, Diamond, Flower, Stroke, Square, Moonlet }

    private static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    /// <summary>Scatters <paramref name="count"/> shapes of the given size range over <paramref name="area"/>, skipping the <paramref name="keepClear"/> rectangles.</summary>
    public static void Scatter(SKCanvas canvas, SeededRandom rng, Palette palette, SKRect area, int count, float minSize, float maxSize, IReadOnlyList<SKRect>? keepClear = null)
    {
        // The pen follows the largest shape: a maxSize of 120 gives a line of 10.8, while anything
        // under about 24 stays at 2.2.
        var s = new Sketch(canvas, Math.Max(2.2f, maxSize * 0.09f));
        for (int i = 0; i < count; i++)
        {
            var x = rng.Range(area.Left, area.Right);
            var y = rng.Range(area.Top, area.Bottom);
            var size = rng.Range(minSize, maxSize);
            var kind = rng.Pick(Kinds);
            var color = rng.Chance(0.18) ? new SKColor(0xFF, 0xFF, 0xFF) : palette.Accent(rng);
            var turn = rng.Range(0, 360);
            // Skipped shapes are not replaced, so count is an upper limit. Only the centre is
            // tested, so a shape just outside a rectangle can reach into it by about half its
            // size.
            if (keepClear is not null && keepClear.Any(r => r.Contains(x, y))) continue;
            Draw(s, kind, x, y, size, color, turn, rng);
        }
    }

    private static void Draw(Sketch s, Kind kind, float x, float y, float size, SKColor color, float turn, SeededRandom rng)
    {
        // Sizes are full widths, so each case works from the half, r. The turn arrives in degrees.
        var r = size / 2;
        switch (kind)
        {
            case Kind.Dot: s.Circle(x, y, r * 0.6f, color); break;
            case Kind.Ring:
                s.Circle(x, y, r * 0.8f, color);
                s.Circle(x, y, r * 0.35f, Palette.Paper);
                break;
            case Kind.Star: s.Star(x, y, r, r * 0.45f, rng.Next(4, 7), color, turn); break;
            case Kind.Triangle:
            {
                // Corners lie at about 0, 120 and 241 degrees from the turn, and the third is
                // pulled in to 0.8 r, which makes the triangle uneven.
                var a = turn * MathF.PI / 180;
                s.Poly(color, x + r * MathF.Cos(a), y + r * MathF.Sin(a), x + r * MathF.Cos(a + 2.1f), y + r * MathF.Sin(a + 2.1f), x + r * 0.8f * MathF.Cos(a + 4.2f), y + r * 0.8f * MathF.Sin(a + 4.2f));
                break;
            }
            case Kind.Cross:
                s.Line(x - r, y - r * 0.3f, x + r, y + r * 0.3f, Palette.Ink, size * 0.22f);
                s.Line(x - r * 0.3f, y + r, x + r * 0.3f, y - r, color, size * 0.16f);
                break;
            case Kind.Diamond: s.Poly(color, x, y - r, x + r * 0.6f, y, x, y + r, x - r * 0.6f, y); break;
            case Kind.Flower:
                for (int k = 0; k < 5; k++)
                {
                    // Five petals stand 72 degrees apart. Their centres are at 0.5 r and their
                    // radius is 0.35 r, so the flower reaches 0.85 r.
                    var a = (turn + k * 72) * MathF.PI / 180;
                    s.Circle(x + r * 0.5f * MathF.Cos(a), y + r * 0.5f * MathF.Sin(a), r * 0.35f, color);
                }
                s.Dot(x, y, r * 0.22f);
                break;
            case Kind.Stroke:
            {
                var a = turn * MathF.PI / 180;
                s.Line(x - r * MathF.Cos(a), y - r * MathF.Sin(a), x + r * MathF.Cos(a), y + r * MathF.Sin(a), Palette.Ink, size * 0.14f);
                s.Dot(x + r * MathF.Cos(a), y + r * MathF.Sin(a), size * 0.12f, color);
                break;
            }
            case Kind.Square:
                // The box is given by its sides only, so the canvas is turned around the shape's
                // centre instead; without the Restore, every later shape would be turned too.
                s.Canvas.Save();
                s.Canvas.RotateDegrees(turn, x, y);
                s.Box(x - r * 0.6f, y - r * 0.6f, x + r * 0.6f, y + r * 0.6f, color);
                s.Canvas.Restore();
                break;
            case Kind.Moonlet:
            {
                using var p = new SKPath();
                p.AddCircle(x, y, r * 0.7f);
                using var cut = new SKPath();
                cut.AddCircle(x + r * 0.35f * MathF.Cos(turn), y + r * 0.35f * MathF.Sin(turn), r * 0.6f);
                // The cutting circle reaches 0.35 r + 0.6 r = 0.95 r from the centre, past the 0.7
                // r edge, so it opens the disc into a crescent instead of leaving a hole.
                using var c = p.Op(cut, SKPathOp.Difference);
                s.Shape(c, color);
                break;
            }
        }
    }
}

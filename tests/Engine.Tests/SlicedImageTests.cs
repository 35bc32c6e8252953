/*
 * Checks how an Image with a bordered sprite is cut into pieces. Draw builds a one-image canvas,
 * lets the caller change the image, runs one frame and returns the textured draw commands that the
 * headless backend recorded. The tests then compare the number, screen bounds and texture sources
 * of those pieces, whose order is row by row from the top.
 */
using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class SlicedImageTests
{
    // A 40x30 texture with borders left 10, bottom 6, right 8, top 4, drawn into a 200x100 rect at the canvas origin
    // in a 1280x800 window (scale 1), so screen pixels equal canvas units with y flipped.
    private static List<DrawCommand> Draw(Action<Image>? change = null, Vector2? size = null)
    {
        using var e = new TestEngine();
        var canvas = Canvas.Create();
        var go = new GameObject("frame", canvas.GameObject);
        // With anchor and pivot at zero the rect sits in the bottom left corner of the canvas, so
        // its top edge is at screen y 800 - 100 = 700.
        go.Transform.Anchor = Vector2.Zero;
        go.Transform.Pivot = Vector2.Zero;
        go.Transform.SizeDelta = size ?? new Vector2(200, 100);
        var image = go.AddComponent<Image>();
#pragma warning disable CA2000 // the image shows it for the rest of the test; the engine's end releases it
        image.Sprite = Sprite.Sliced(new Texture2D(40, 30), new Vector4(10, 6, 8, 4));
#pragma warning restore CA2000
        image.Type = ImageType.Sliced;
        // Runs after the sliced set-up, so a case can override the type or sprite, and before the
        // frame that draws.
        change?.Invoke(image);
        e.Step();
        // The commands are copied into a list before the engine is disposed on return.
        return e.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Texture != null).ToList();
    }

    [Fact]
    public void Corners_keep_their_size_and_the_middle_takes_the_rest()
    {
        var pieces = Draw();

        Assert.Equal(9, pieces.Count);
        // Rows top to bottom, columns left to right: screen bounds, then texture source.
        (Rect Bounds, Rect Source)[] expected =
        [
            (new(0, 700, 10, 4), new(0, 0, 10, 4)), (new(10, 700, 182, 4), new(10, 0, 22, 4)), (new(192, 700, 8, 4), new(32, 0, 8, 4)),
            (new(0, 704, 10, 90), new(0, 4, 10, 20)), (new(10, 704, 182, 90), new(10, 4, 22, 20)), (new(192, 704, 8, 90), new(32, 4, 8, 20)),
            (new(0, 794, 10, 6), new(0, 24, 10, 6)), (new(10, 794, 182, 6), new(10, 24, 22, 6)), (new(192, 794, 8, 6), new(32, 24, 8, 6)),
        ];
        // The middle takes what the borders leave: 200 - 10 - 8 = 182 by 100 - 6 - 4 = 90 on
        // screen, and 40 - 18 = 22 by 30 - 10 = 20 in the texture.
        Assert.Equal(expected, pieces.Select(p => (p.Bounds, p.Source)));
    }

    [Fact]
    public void Borders_larger_than_the_rect_shrink_in_proportion()
    {
        var pieces = Draw(size: new Vector2(9, 5));

        // Left and right (10 + 8) squeezed into 9 units, bottom and top (6 + 4) into 5: no middle pieces remain.
        Assert.Equal(4, pieces.Count);
        // Both directions shrink by half: 9 / 18 turns 10 and 8 into 5 and 4, and 5 / 10 turns top
        // 4 and bottom 6 into 2 and 3.
        Assert.Equal([5f, 4f, 5f, 4f], pieces.Select(p => p.Bounds.Width));
        Assert.Equal([2f, 2f, 3f, 3f], pieces.Select(p => p.Bounds.Height));
        Assert.Equal(9f, pieces[0].Bounds.Width + pieces[1].Bounds.Width);
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would leave the image
    /// sliced into nine pieces and fail.
    /// </summary>
    public static TheoryData<string> SimpleCases() => ["rotated", "partly filled", "aspect kept", "simple type", "no border"];

    [Theory]
    [MemberData(nameof(SimpleCases))]
    public void Images_that_cannot_slice_draw_one_stretched_piece(string which)
    {
        var pieces = Draw(image =>
        {
            switch (which)
            {
                case "rotated": image.RectTransform.Rotation = 15; break;
                case "partly filled": image.FillAmount = 0.5f; break;
                case "aspect kept": image.PreserveAspect = true; break;
                case "simple type": image.Type = ImageType.Simple; break;
                // The type stays Sliced here; only the sprite loses its borders, so the missing
                // border alone must lead to one piece.
                case "no border": image.Sprite = Sprite.Whole(image.Sprite!.Texture); break;
            }
        });

        Assert.Single(pieces);
    }
}

/*
 * Verifies that a small sliced picture, stretched to a size, matches the same shape drawn whole at
 * that size. Compose does the stretching in memory and AssertAlike compares the result channel by
 * channel, so each theory only has to draw the shape both ways. Panel and pill pictures extend
 * PanelMargin beyond the shape on every side, hence the 2 * m added to their composed sizes;
 * buttons are composed at their own size.
 */
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using SkiaSharp;

namespace PemiLumo.App.Tests.Art;

public class SlicedArtTests
{
    /// <summary>Composes a sliced picture at a size as a sliced image draws it (the middle stretched, nearest pixel).</summary>
    private static ArtPixels Compose(SlicedArt art, int width, int height)
    {
        var src = art.Pixels;
        // The border vector holds left, bottom, right and top in X, Y, Z and W, so the top is W
        // and the bottom is Y.
        int left = (int)art.Border.X, right = (int)art.Border.Z, top = (int)art.Border.W, bottom = (int)art.Border.Y;
        // Maps a target coordinate to a source one: the low edge is copied, the high edge is
        // shifted, the middle is scaled. With a source of 50, borders of 20 and a target of 100,
        // 10 stays 10, 90 becomes 40, and 50 becomes 20 + 30 * 10 / 60 = 25. When the borders fill
        // the whole target no coordinate reaches the division, so it cannot divide by zero.
        int Map(int d, int size, int srcSize, int low, int high) =>
            d < low ? d : d >= size - high ? d - (size - srcSize) : low + (d - low) * (srcSize - low - high) / (size - low - high);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int sx = Map(x, width, src.Width, left, right), sy = Map(y, height, src.Height, top, bottom);
                Array.Copy(src.Rgba, (sy * src.Width + sx) * 4, rgba, (y * width + x) * 4, 4);
            }
        return new ArtPixels(width, height, rgba);
    }

    private static void AssertAlike(ArtPixels whole, ArtPixels sliced)
    {
        Assert.Equal((whole.Width, whole.Height), (sliced.Width, sliced.Height));
        int worst = 0, at = 0;
        // Compared premultiplied: the colour of a nearly transparent pixel is not seen (nor stable).
        int Seen(byte[] p, int i) => i % 4 == 3 ? p[i] : p[i] * p[i - i % 4 + 3] / 255;
        for (int i = 0; i < whole.Rgba.Length; i++)
        {
            // Colour is weighted by its pixel's alpha, found at i - i % 4 + 3: a red of 200 at
            // alpha 10 counts as 7, while alpha itself is compared as it is.
            int d = Math.Abs(Seen(whole.Rgba, i) - Seen(sliced.Rgba, i));
            // Dividing the byte index by 4 gives the pixel index, which the failure message turns
            // back into x and y.
            if (d > worst) (worst, at) = (d, i / 4);
        }
        // Skia's anti-aliased round ends vary by a few levels with the shape's length; a wrong border costs far more.
        Assert.True(worst <= 12, $"sliced picture differs from the whole one by {worst} in a channel at ({at % whole.Width}, {at / whole.Width})");
    }

    [Theory]
    [InlineData(720, 380)]
    [InlineData(1060, 640)]
    [InlineData(600, 430)]
    public void A_sliced_popup_panel_looks_like_the_panel_drawn_whole(int width, int height)
    {
        var m = PopupSkin.PanelMargin;
        AssertAlike(PopupSkin.Panel(width, height), Compose(PopupSkin.SlicedPanel(), width + 2 * m, height + 2 * m));
    }

    [Fact]
    public void Sliced_panels_are_small_next_to_the_panels_they_stand_for()
    {
        var art = PopupSkin.SlicedPanel();
        var (minWidth, minHeight) = PanelArt.SlicedMinimum(PopupSkin.PanelRadius, PopupSkin.PanelShadowBlur);

        var m = PopupSkin.PanelMargin;
        var smallestWhole = PopupSkin.Panel(720, 380);
        // The factor 4 demands that the sliced picture has less than a quarter of the pixels of
        // the whole one.
        Assert.True(art.Pixels.Width * art.Pixels.Height * 4 < smallestWhole.Width * smallestWhole.Height, $"{art.Pixels.Width}x{art.Pixels.Height}");
        // The popups' smallest panel is far above the size up to which slicing is exact.
        Assert.InRange(minWidth, 100, 560);
        Assert.InRange(minHeight, 100, 280);
    }

    [Theory]
    [InlineData(820, 480)]
    [InlineData(600, 380)]
    public void A_sliced_panel_under_its_garland_looks_like_the_celebration_panel_drawn_whole(int width, int height)
    {
        var m = PopupSkin.PanelMargin;
        var layered = Compose(PopupSkin.SlicedPanel(), width + 2 * m, height + 2 * m);
        var garland = PopupSkin.Garland(width);
        // Equal widths make column x the same place in both pictures, which the overlay below
        // relies on.
        Assert.Equal(width + 2 * m, garland.Width);
        // The garland lies over the panel picture's top rows, as the popup's "garland" child does.
        for (int y = 0; y < garland.Height; y++)
            for (int x = 0; x < garland.Width; x++)
            {
                int g = (y * garland.Width + x) * 4, p = (y * layered.Width + x) * 4;
                // Source-over blending with colours not premultiplied: a half-opaque garland over
                // an opaque panel gives a = 0.5, under = 0.5 and outA = 1, so red 200 over red 100
                // becomes 150. Where both are transparent outA is 0, and the colour loop is
                // skipped to avoid dividing by it.
                float a = garland.Rgba[g + 3] / 255f, under = layered.Rgba[p + 3] / 255f * (1 - a), outA = a + under;
                for (int c = 0; c < 3 && outA > 0; c++)
                    layered.Rgba[p + c] = (byte)MathF.Round((garland.Rgba[g + c] * a + layered.Rgba[p + c] * under) / outA);
                layered.Rgba[p + 3] = (byte)MathF.Round(outA * 255);
            }
        AssertAlike(PopupSkin.CelebrationPanel(width, height), layered);
    }

    [Theory]
    [InlineData(800, 124)]
    [InlineData(400, 90)]
    public void A_sliced_toast_pill_looks_like_the_pill_drawn_whole(int width, int height)
    {
        var m = PopupSkin.PanelMargin;
        var art = PopupSkin.SlicedToastPill(height);
        // The pill is made for one height and stretches only sideways. Without top and bottom
        // borders Compose scales the rows evenly, which leaves them unchanged when source and
        // target heights agree.
        Assert.Equal(0, art.Border.Y + art.Border.W);
        AssertAlike(PopupSkin.ToastPill(width, height), Compose(art, width + 2 * m, height + 2 * m));
    }

    [Theory]
    [InlineData(250, 92)]
    [InlineData(480, 88)]
    [InlineData(150, 64)]
    [InlineData(170, 76)]
    public void A_sliced_button_looks_like_the_button_drawn_whole(int width, int height)
    {
        var face = new SKColor(0xF4, 0xA2, 0x61);
        AssertAlike(ButtonArt.Rounded(width, height, face), Compose(ButtonArt.Sliced(height, face), width, height));
    }
}

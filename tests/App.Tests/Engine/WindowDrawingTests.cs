/*
 * Checks what the window backend draws and how its glyph atlas grows. The drawing test builds a
 * scene in a window of another shape than the canvas, takes one screenshot and samples chosen
 * pixels for bars, colours, rounded corners and picture orientation. The atlas test reads the
 * glyph and rebuild counts from the backend before and after changing a label. Both wait for the
 * scene's last object before looking at anything.
 */
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>What the window backend really puts on screen, read back from screenshots.</summary>
public class WindowDrawingTests
{
    [WindowFact]
    public void Canvas_is_letterboxed_pictures_keep_their_orientation_and_rounded_corners_are_smooth()
    {
        // 1000x800 window: the 1280x800 canvas is scaled to 1000x625 and centred with bars above and below.
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            Width = 1000,
            Height = 800,
            App = new TestSceneApp(canvas =>
            {
                var bg = new GameObject("bg", canvas);
                bg.Transform.Stretch();
                bg.AddComponent<Image>().Color = Color.White;
                var card = new GameObject("card", canvas);
                card.Transform.AnchoredPosition = new Vector2(-300, 0);
                card.Transform.SizeDelta = new Vector2(256, 256);
                var img = card.AddComponent<Image>();
                img.Color = new Color(1, 0, 0);
                img.CornerRadius = 64;
                // Top half blue, bottom half green.
                var px = new byte[2 * 2 * 4];
                // Each pixel is four bytes, red, green, blue and alpha, and the top row comes
                // first: two blue pixels, then two green ones.
                Array.Copy(new byte[] { 0, 0, 255, 255, 0, 0, 255, 255, 0, 255, 0, 255, 0, 255, 0, 255 }, px, 16);
                var pic = new GameObject("pic", canvas);
                pic.Transform.AnchoredPosition = new Vector2(300, 0);
                pic.Transform.SizeDelta = new Vector2(256, 256);
                pic.AddComponent<RawImage>().Texture = Texture2D.FromRgba(2, 2, px);
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/pic") != null, 5);
        var path = d.Screenshot(Path.Combine(d.DataFolder, "drawing.png"));
        using var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        Assert.Equal((1000, 800), (shot.Width, shot.Height));

        // Bars: 87.5 px above and below the canvas; white canvas between them.
        Assert.True(IsDark(shot.GetPixel(500, 40)));
        // The lower bar starts at 87.5 + 625 = 712.5, so row 760 lies well inside it.
        Assert.True(IsDark(shot.GetPixel(500, 760)));
        Assert.Equal(Color.White, shot.GetPixel(20, 400));

        // ScreenRect is in window pixels. At a scale of 1000 / 1280 = 0.78125 the 256-unit card is
        // 200 pixels wide and its radius of 64 becomes 50.
        var card = d.Find("Canvas/card").Transform.ScreenRect;
        Assert.Equal(new Color(1, 0, 0), shot.GetPixel((int)card.Center.X, (int)card.Center.Y));
        // The corner pixel is outside the rounding; somewhere on the diagonal the edge blends red into white.
        Assert.Equal(Color.White, shot.GetPixel((int)card.X + 2, (int)card.Y + 2));
        var cornerPixels = from y in Enumerable.Range(0, 40) from x in Enumerable.Range(0, 40)
                           select shot.GetPixel((int)card.X + x, (int)card.Y + y);
        // Red mixed with white keeps red at 1 while green rises from 0 to 1, so a half-covered
        // edge pixel has green near 0.5. A hard edge would give no such pixels.
        var blended = cornerPixels.Count(c => c.R > 0.9f && c.G is > 0.15f and < 0.85f);
        Assert.True(blended >= 10, $"rounded edge is not smoothed ({blended} blended pixels in the corner)");

        var pic = d.Find("Canvas/pic").Transform.ScreenRect;
        // Samples at 10% and 90% of the height stay clear of the middle, where scaling may blend
        // blue into green.
        var top = shot.GetPixel((int)pic.Center.X, (int)(pic.Y + pic.Height * 0.1f));
        var bottom = shot.GetPixel((int)pic.Center.X, (int)(pic.Y + pic.Height * 0.9f));
        Assert.True(top.B > 0.9f && top.G < 0.1f, $"top of the picture should be blue, was {top.ToHex()}");
        Assert.True(bottom.G > 0.9f && bottom.B < 0.1f, $"bottom of the picture should be green, was {bottom.ToHex()}");
    }

    private static bool IsDark(Color c) => c.R + c.G + c.B < 0.6f;
}

public class GlyphAtlasTests
{
    [WindowFact]
    public void The_atlas_holds_only_the_characters_in_use_and_grows_once_per_frame_with_new_ones()
    {
        // The scene callback assigns this once the app runs, so it may be used only after RunUntil
        // has found the label.
        Text? label = null;
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            App = new TestSceneApp(canvas =>
            {
                var go = new GameObject("label", canvas);
                go.Transform.SizeDelta = new Vector2(1200, 200);
                label = go.AddComponent<Text>();
                label.Value = "가나다";
                label.Color = Color.Black;
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/label") != null, 5).Step();
        var window = (RaylibBackend)d.Host.Backend;
        var (glyphs, rebuilds) = window.AtlasStats;
        // At least the three syllables must be there, and the upper limit leaves room for other
        // characters without allowing a whole character set.
        Assert.InRange(glyphs, 3, 300);

        d.Step(5);
        // Five more frames with the same text must neither add glyphs nor rebuild the atlas.
        Assert.Equal((glyphs, rebuilds), window.AtlasStats);

        label!.Value = "옛날 옛적에 호랑이가 살았어요";
        d.Step();
        var (more, rebuiltOnce) = window.AtlasStats;
        // The new sentence brings 11 distinct syllables that were not in use; its 가 is already
        // there and must not count twice. The space is left out of the sum, so the atlas must hold
        // it beforehand.
        Assert.Equal(glyphs + "옛날적에호랑이살았어요".Distinct().Count(c => !"가나다".Contains(c)), more);
        // All 11 new glyphs arrive in one frame and must share one rebuild.
        Assert.Equal(rebuilds + 1, rebuiltOnce);
        // Unicode has 11172 precomposed Hangul syllables, so the atlas must stay below 1117
        // glyphs, a tenth of them.
        Assert.True(more < 11172 / 10);
    }
}

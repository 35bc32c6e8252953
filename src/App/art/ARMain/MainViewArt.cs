using SkiaSharp;

namespace PemiLumo.Art.ARMain;

/// <summary>The book menu's looks: a sunny meadow by day, a moonlit hillside at night; and the thumbnail's frame.</summary>
public static class MainViewArt
{
    public const int Width = 1280, Height = 800;

    public static ArtPixels Backdrop(bool day) => ArtPixels.Render(Width, Height, canvas =>
    {
        var all = new SKRect(0, 0, Width, Height);
        SceneryPainter.Sky(canvas, all, day);
        if (day)
        {
            SceneryPainter.Sun(canvas, new SKPoint(1150, 150), 58);
            SceneryPainter.Cloud(canvas, new SKPoint(250, 120), 210);
            SceneryPainter.Cloud(canvas, new SKPoint(760, 90), 170, 220);
            SceneryPainter.Cloud(canvas, new SKPoint(980, 250), 120, 200);
        }
        else
        {
            SceneryPainter.Stars(canvas, new SKRect(40, 30, Width - 40, 420), 46, 11);
            SceneryPainter.Moon(canvas, new SKPoint(1140, 150), 60);
        }
        var ground = new SKRect(0, Height - 330, Width, Height);
        SceneryPainter.Hills(canvas, ground, 300, day ? SceneryPainter.DayHillFar : SceneryPainter.NightHillFar, 1.3f);
        SceneryPainter.Hills(canvas, ground, 200, day ? SceneryPainter.DayHillNear : SceneryPainter.NightHillNear, 3.6f);
        if (day) SceneryPainter.Flowers(canvas, new SKRect(0, Height - 140, Width, Height - 20), 26);
    });

    /// <summary>A cream picture-book frame for the thumbnail, <paramref name="margin"/> wider than the picture on each side.</summary>
    public static ArtPixels ThumbnailFrame(int pictureWidth, int pictureHeight, int margin) =>
        PanelArt.RoundedPanel(pictureWidth + 2 * margin, pictureHeight + 2 * margin, 30, ArtPalette.Cream, ArtPalette.Peach, 6, 12);

    /// <summary>The dark ribbon the white title is written on.</summary>
    public static SlicedArt TitleRibbon(int height) =>
        PanelArt.SlicedPanel(height / 2f, new SKColor(0x5A, 0x3A, 0x2A, 215), null, 0, 6, height);
}

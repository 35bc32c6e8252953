using SkiaSharp;

namespace PemiLumo.Art.ARMain;

/// <summary>
/// The camera view's looks: a picture-book frame around the live camera picture (day: sun, clouds and meadow;
/// night: moon, stars and dusk hills), the corner guide that shows the child where to hold the book, and the
/// picture shown in the window while the camera is off.
/// </summary>
public static class CameraViewArt
{
    public const int Width = 1280, Height = 800;

    /// <summary>The see-through window of the frame, in canvas units from the top-left corner.</summary>
    public static readonly SKRect Window = new(44, 104, Width - 44, Height - 128);
    public const float WindowRadius = 42;

    public static ArtPixels Frame(bool day) => ArtPixels.Render(Width, Height, canvas =>
    {
        var all = new SKRect(0, 0, Width, Height);
        SceneryPainter.Sky(canvas, all, day);
        if (day)
        {
            SceneryPainter.Sun(canvas, new SKPoint(96, 62), 36);
            SceneryPainter.Cloud(canvas, new SKPoint(330, 52), 150);
            SceneryPainter.Cloud(canvas, new SKPoint(860, 46), 120);
            SceneryPainter.Cloud(canvas, new SKPoint(1060, 70), 90, 210);
        }
        else
        {
            SceneryPainter.Stars(canvas, new SKRect(160, 10, Width - 220, 90), 16, 9);
            SceneryPainter.Moon(canvas, new SKPoint(96, 56), 34);
        }
        var ground = new SKRect(0, Height - 170, Width, Height);
        SceneryPainter.Hills(canvas, ground, 150, day ? SceneryPainter.DayHillFar : SceneryPainter.NightHillFar, 0.4f);
        SceneryPainter.Hills(canvas, ground, 110, day ? SceneryPainter.DayHillNear : SceneryPainter.NightHillNear, 2.1f);
        if (day) SceneryPainter.Flowers(canvas, new SKRect(0, Height - 90, Width, Height), 22);
        else SceneryPainter.Stars(canvas, new SKRect(60, Height - 70, Width - 60, Height - 20), 8, 5);

        // The window: cut clean through, then a soft cream rim with a shadow falling inwards.
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
            canvas.DrawRoundRect(Window, WindowRadius, WindowRadius, clear);
        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(Window, WindowRadius, WindowRadius);
            canvas.ClipPath(clip, antialias: true);
            using var shade = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, Color = new SKColor(0x3A, 0x28, 0x18, 70),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9),
            };
            canvas.DrawRoundRect(Window, WindowRadius, WindowRadius, shade);
        }
        canvas.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = day ? ArtPalette.Cream : new SKColor(0xD8, 0xD0, 0xF2) };
        canvas.DrawRoundRect(Window, WindowRadius, WindowRadius, rim);
    });

    /// <summary>Four rounded corners that frame where the book's cover should be held.</summary>
    public static ArtPixels Guide(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        const float stroke = 14, arm = 78, pad = 14;
        var r = new SKRect(pad, pad, width - pad, height - pad);
        using var path = new SKPath();
        void Corner(float x, float y, float sx, float sy)
        {
            path.MoveTo(x, y + sy * arm);
            path.LineTo(x, y + sy * 26);
            path.QuadTo(x, y, x + sx * 26, y);
            path.LineTo(x + sx * arm, y);
        }
        Corner(r.Left, r.Top, 1, 1);
        Corner(r.Right, r.Top, -1, 1);
        Corner(r.Left, r.Bottom, 1, -1);
        Corner(r.Right, r.Bottom, -1, -1);
        using var shadow = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke + 4, StrokeCap = SKStrokeCap.Round,
            Color = new SKColor(0x40, 0x28, 0x18, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4),
        };
        canvas.Save();
        canvas.Translate(0, 3);
        canvas.DrawPath(path, shadow);
        canvas.Restore();
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        canvas.DrawPath(path, line);
    });

    /// <summary>What the window shows while the camera is off: a warm page with a book resting on it.</summary>
    public static ArtPixels CameraOff(bool day) => ArtPixels.Render(640, 400, canvas =>
    {
        BackgroundArt.DrawGradient(canvas, new SKRect(0, 0, 640, 400),
            day ? ArtPalette.Cream : new SKColor(0x5C, 0x52, 0x92), day ? ArtPalette.Peach : new SKColor(0x3A, 0x35, 0x6E));
        var ink = day ? ArtPalette.Apricot.WithAlpha(120) : ArtPalette.Moon.WithAlpha(90);
        using var page = new SKPaint { IsAntialias = true, Color = ink };
        // The left page, then the same page mirrored at the spine.
        using var half = new SKPath();
        half.MoveTo(320, 150);
        half.QuadTo(270, 128, 220, 140);
        half.LineTo(220, 260);
        half.QuadTo(270, 250, 320, 270);
        half.Close();
        canvas.DrawPath(half, page);
        canvas.Save();
        canvas.Scale(-1, 1, 320, 0);
        canvas.DrawPath(half, page);
        canvas.Restore();
    });
}

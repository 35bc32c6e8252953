/*
 * Paints the story screen's pictures in code, one method per picture, each handing a drawing
 * callback to ArtPixels.Render and returning the resulting pixels. Positions are mostly shares of
 * the requested width and height, so the scenes follow the size, while corner radii, star sizes
 * and some strokes are fixed pixels. Within a callback the order of calls is the stacking order,
 * from the backdrop to the front details. The scattered books, flowers and stars come from index
 * arithmetic and not from a random source, so the same size gives the same layout each time.
 */
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>
/// The Listen and Together screen's pictures: its two backgrounds (a reading room with a bookshelf for
/// listening, a meadow under the sky for reading together), the night that the light button brings, the
/// child's speech bubble, the turn flag and the round icon buttons of its top bar.
/// </summary>
public static class StoryScreenArt
{
    /// <summary>
    /// Each member needs a case in IconButton's switch; a value without one yields a bare button
    /// face.
    /// </summary>
    public enum Icon
    {
        Back,
        Sun,
        Moon,
        Book,
        Close,
    }

    /// <summary>The reading room: a warm wall, a shelf of coloured book spines along the bottom.</summary>
    public static ArtPixels ListenBackground(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        BackgroundArt.DrawGradient(canvas, new SKRect(0, 0, width, height), ArtPalette.Butter, ArtPalette.Peach);
        float shelfTop = height * 0.8f;
        using var wood = new SKPaint { IsAntialias = true, Color = ArtPalette.Shade(ArtPalette.Apricot, -0.2f) };
        canvas.DrawRect(new SKRect(0, shelfTop, width, shelfTop + height * 0.03f), wood);
        SKColor[] spines = [ArtPalette.Coral, ArtPalette.Leaf, ArtPalette.Sky, ArtPalette.Honey, ArtPalette.Dusk, ArtPalette.Apricot];
        float x = width * 0.02f;
        int i = 0;
        // Each pass moves x by at least 0.022 of the width, so the loop ends, and a width of 0
        // draws no books. The last book may stick out past the right edge, where the canvas cuts
        // it off: by these shares 33 books are drawn and the last ends at about 1.006 of the
        // width.
        while (x < width)
        {
            // The remainders vary the books in a fixed pattern: i = 1 gives 7 % 5 = 2 and 3 % 4 =
            // 3, so a width share of 0.026 and a height share of 0.126. Widths repeat after 5
            // books, heights after 4 and colours after 6, so the full combination repeats only
            // after 60, more than the shelf holds.
            float w = width * (0.018f + i * 7 % 5 * 0.004f), h = height * (0.09f + i * 3 % 4 * 0.012f);
            using var spine = new SKPaint { IsAntialias = true, Color = spines[i % spines.Length] };
            canvas.DrawRoundRect(new SKRect(x, shelfTop - h, x + w, shelfTop), 3, 3, spine);
            x += w + width * 0.004f;
            i++;
        }
        using var floor = new SKPaint { IsAntialias = true, Color = ArtPalette.Shade(ArtPalette.Peach, -0.08f) };
        canvas.DrawRect(new SKRect(0, shelfTop + height * 0.03f, width, height), floor);
    });

    /// <summary>The meadow of reading together: sky over rolling green hills and a few flowers.</summary>
    public static ArtPixels TogetherBackground(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        BackgroundArt.DrawGradient(canvas, new SKRect(0, 0, width, height), ArtPalette.Sky, ArtPalette.Cream);
        using var far = new SKPaint { IsAntialias = true, Color = ArtPalette.Shade(ArtPalette.Leaf, 0.2f) };
        // Both hills are ovals that run past the side and bottom edges, so just their tops show as
        // rolling ground. The far one is drawn first and the near one overlaps it.
        canvas.DrawOval(new SKRect(-width * 0.2f, height * 0.62f, width * 0.7f, height * 1.2f), far);
        using var near = new SKPaint { IsAntialias = true, Color = ArtPalette.Leaf };
        canvas.DrawOval(new SKRect(width * 0.35f, height * 0.66f, width * 1.25f, height * 1.3f), near);
        SKColor[] petals = [ArtPalette.Coral, ArtPalette.Honey, SKColors.White];
        for (int i = 0; i < 9; i++)
        {
            // Nine flowers spread from 0.06 to 0.94 of the width over three rows. Row and colour
            // both follow i % 3, so each row has one colour: coral highest, honey in the middle,
            // white lowest. The radius depends on the height alone.
            float cx = width * (0.06f + i * 0.11f), cy = height * (0.86f + i % 3 * 0.035f), r = height * 0.008f;
            using var petal = new SKPaint { IsAntialias = true, Color = petals[i % petals.Length] };
            for (int k = 0; k < 5; k++)
            {
                double a = k * Math.PI * 2 / 5;
                canvas.DrawCircle(cx + (float)Math.Cos(a) * r * 1.4f, cy + (float)Math.Sin(a) * r * 1.4f, r, petal);
            }
        }
    });

    /// <summary>The dark of the light button: a deep night blue with small stars (shown at up to 0.8 opacity).</summary>
    public static ArtPixels Night(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        BackgroundArt.DrawGradient(canvas, new SKRect(0, 0, width, height), ArtPalette.Shade(ArtPalette.Dusk, -0.45f), ArtPalette.Dusk, lightSpots: false);
        using var star = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon.WithAlpha(200) };
        for (int i = 0; i < 40; i++)
        {
            // Multiplying by 137 and 61 modulo 100 scatters the stars without a visible grid: i =
            // 1 lands at 0.37 of the width and 0.61 * 0.7 = 0.427 of the height. The factor 0.7
            // keeps star centres out of the lowest 30 percent.
            float x = (i * 137 % 100) / 100f * width, y = (i * 61 % 100) / 100f * height * 0.7f;
            canvas.DrawCircle(x, y, 1.5f + i % 3, star);
        }
    });

    /// <summary>The rounded bubble the child's prompt is written in, its tail pointing down to the progress bar.</summary>
    public static ArtPixels Bubble(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        // The tail's space is taken from the height, so text has to fit the body above it: a
        // height of 200 gives a tail of 36 and a body ending at 164.
        float tail = height * 0.18f;
        var body = new SKRect(4, 4, width - 4, height - tail);
        using var shadow = new SKPaint { IsAntialias = true, Color = ArtPalette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        canvas.DrawRoundRect(new SKRect(body.Left, body.Top + 4, body.Right, body.Bottom + 4), 36, 36, shadow);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(body, 36, 36, fill);
        using var path = new SKPath();
        // Starts one pixel inside the body so that no seam shows between the two white shapes.
        path.MoveTo(width / 2f - tail, body.Bottom - 1);
        path.LineTo(width / 2f, height - 2);
        path.LineTo(width / 2f + tail, body.Bottom - 1);
        path.Close();
        canvas.DrawPath(path, fill);
        using var edge = new SKPaint { IsAntialias = true, Color = ArtPalette.Leaf, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        // Stroked last, over fill and tail, so the line stays whole; it follows the body only and
        // therefore crosses the tail's base.
        canvas.DrawRoundRect(body, 36, 36, edge);
    });

    /// <summary>The flag that marks one of the child's turns over the progress bar.</summary>
    public static ArtPixels TurnFlag(int size) => ArtPixels.Render(size, size, canvas =>
    {
        using var pole = new SKPaint { IsAntialias = true, Color = ArtPalette.Cocoa, StrokeWidth = size * 0.08f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(size * 0.3f, size * 0.12f, size * 0.3f, size * 0.92f, pole);
        using var flag = new SKPaint { IsAntialias = true, Color = ArtPalette.Leaf };
        using var path = new SKPath();
        // The cloth starts at 0.32, inside the pole's 0.26 to 0.34, so no gap opens between them.
        path.MoveTo(size * 0.32f, size * 0.12f);
        path.LineTo(size * 0.9f, size * 0.28f);
        path.LineTo(size * 0.32f, size * 0.46f);
        path.Close();
        canvas.DrawPath(path, flag);
    });

    /// <summary>A round button of the top bar.</summary>
    public static ArtPixels IconButton(int size, SKColor face, Icon icon) => ArtPixels.Render(size, size, canvas =>
    {
        ButtonArt.DrawRounded(canvas, new SKRect(0, 0, size, size), face);
        // The face sits above a lip at the bottom of the button, so the icon is centred in the
        // height without the lip, not in the full square.
        float lip = MathF.Max(2f, size * ButtonArt.LipShare);
        float cx = size / 2f, cy = (size - lip) / 2f, r = size * 0.24f;
        // The style starts as fill, which suits the sun's disc and the moon; the line icons switch
        // to stroke first, or the back arrow would become a solid triangle. DrawLine strokes in
        // either style.
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = size * 0.08f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        switch (icon)
        {
            case Icon.Back:
                ink.Style = SKPaintStyle.Stroke;
                using (var arrow = new SKPath())
                {
                    arrow.MoveTo(cx + r * 0.3f, cy - r);
                    arrow.LineTo(cx - r * 0.7f, cy);
                    arrow.LineTo(cx + r * 0.3f, cy + r);
                    canvas.DrawPath(arrow, ink);
                }
                break;
            case Icon.Sun:
                canvas.DrawCircle(cx, cy, r * 0.6f, ink);
                for (int k = 0; k < 8; k++)
                {
                    double a = k * Math.PI / 4;
                    // At size 100 the disc ends at 14.4 and the ray, with its round cap, begins at
                    // 20.4 - 4 = 16.4, which leaves a 2-pixel gap.
                    canvas.DrawLine(cx + (float)Math.Cos(a) * r * 0.85f, cy + (float)Math.Sin(a) * r * 0.85f,
                        cx + (float)Math.Cos(a) * r * 1.2f, cy + (float)Math.Sin(a) * r * 1.2f, ink);
                }
                break;
            case Icon.Moon:
                using (var moon = new SKPath())
                {
                    moon.AddCircle(cx, cy, r);
                    using var bite = new SKPath();
                    bite.AddCircle(cx + r * 0.55f, cy - r * 0.35f, r * 0.85f);
                    // The bite is removed from the shape, so the button's face shows through it in
                    // whatever colour the caller chose.
                    canvas.DrawPath(moon.Op(bite, SKPathOp.Difference), ink);
                }
                break;
            case Icon.Close:
                ink.Style = SKPaintStyle.Stroke;
                canvas.DrawLine(cx - r * 0.75f, cy - r * 0.75f, cx + r * 0.75f, cy + r * 0.75f, ink);
                canvas.DrawLine(cx + r * 0.75f, cy - r * 0.75f, cx - r * 0.75f, cy + r * 0.75f, ink);
                break;
            case Icon.Book:
                ink.Style = SKPaintStyle.Stroke;
                // The pages lie 0.1 r apart, less than the stroke's width of about 0.33 r, so
                // their inner edges merge into one thick spine.
                canvas.DrawRoundRect(new SKRect(cx - r * 1.1f, cy - r * 0.8f, cx - r * 0.05f, cy + r * 0.8f), 4, 4, ink);
                canvas.DrawRoundRect(new SKRect(cx + r * 0.05f, cy - r * 0.8f, cx + r * 1.1f, cy + r * 0.8f), 4, 4, ink);
                break;
        }
    });

    /// <summary>The cover's frame: a cream card with a soft shadow, the cover picture sits inside its margin.</summary>
    public static ArtPixels CoverFrame(int width, int height) =>
        PanelArt.RoundedPanel(width, height, 28, ArtPalette.Cream, ArtPalette.Shade(ArtPalette.Apricot, -0.1f), 6f, 10f);
}

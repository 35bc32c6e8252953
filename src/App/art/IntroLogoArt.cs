/*
 * Renders two logos into pixel pictures, with measures taken as fractions of the requested size so
 * that they scale. Each public method passes a drawing callback to ArtPixels.Render and paints
 * from back to front, so the order of the calls decides what covers what. Both finish with
 * DrawOpenBook, which fits a book into a given rectangle, and the app mark also uses DrawStar for
 * its night side.
 */
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The two intro logos: the studio badge and the app's moon-and-sun book mark (their names are set as text beside them).</summary>
public static class IntroLogoArt
{
    /// <summary>The studio badge: a round warm badge holding an open book under a rising sun.</summary>
    public static ArtPixels StudioBadge(int size) => ArtPixels.Render(size, size, canvas =>
    {
        // At size 100 the centre is 50 and the radius 44, which leaves 6 pixels free around the
        // badge.
        float c = size / 2f, r = size * 0.44f;
        using var ring = new SKPaint { IsAntialias = true, Color = ArtPalette.Coral };
        using var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(c, c * 0.8f), r, [ArtPalette.Butter, ArtPalette.Peach], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, c, r, ring);
        // The ring is a full circle; this smaller one covers its middle and leaves a rim of 0.12
        // r, about 5 pixels at size 100.
        canvas.DrawCircle(c, c, r * 0.88f, disc);

        // rising sun with short rays
        using var sun = new SKPaint { IsAntialias = true, Color = ArtPalette.Honey };
        using var ray = new SKPaint { IsAntialias = true, Color = ArtPalette.Honey, StrokeWidth = size * 0.025f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        // At size 100 the sun spans y 34 to 55 and the book's cover starts near 51, so the book
        // drawn last hides the sun's foot and makes it seem to rise.
        float sy = c - r * 0.12f, sr = r * 0.24f;
        for (int i = 0; i < 7; i++)
        {
            // Angles run from pi (left) over the top to two pi (right). Dividing by 6 lets the
            // seven rays include both ends.
            float a = MathF.PI * (1f + i / 6f);
            canvas.DrawLine(c + MathF.Cos(a) * sr * 1.3f, sy + MathF.Sin(a) * sr * 1.3f, c + MathF.Cos(a) * sr * 1.75f, sy + MathF.Sin(a) * sr * 1.75f, ray);
        }
        canvas.DrawCircle(c, sy, sr, sun);

        DrawOpenBook(canvas, new SKRect(c - r * 0.62f, c - r * 0.05f, c + r * 0.62f, c + r * 0.5f), ArtPalette.Cream, ArtPalette.Cocoa);
    });

    /// <summary>The app mark: a crescent moon (night, Pemi) and a sun (day, Lumo) on either side of an open book.</summary>
    public static ArtPixels AppMark(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        float h = height, w = width;
        var plate = new SKRect(w * 0.04f, h * 0.06f, w * 0.96f, h * 0.94f);
        PanelArt.DrawRoundedPanel(canvas, plate, h * 0.2f, ArtPalette.Cream, ArtPalette.Apricot, h * 0.02f, h * 0.025f);

        // night half: a dusk wash with a crescent moon and two stars
        using (new SKAutoCanvasRestore(canvas))
        {
            // The wash is a plain rectangle, so without this clip it would spill past the plate's
            // rounded corners. The radius must match the one given to the panel. The clip ends
            // with the block, before the moon is drawn.
            using var clip = new SKPath();
            clip.AddRoundRect(plate, h * 0.2f, h * 0.2f);
            canvas.ClipPath(clip, antialias: true);
            using var dusk = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(plate.Left, 0), new SKPoint(plate.MidX, 0),
                    [ArtPalette.Dusk.WithAlpha(230), ArtPalette.Dusk.WithAlpha(0)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(new SKRect(plate.Left, plate.Top, plate.MidX, plate.Bottom), dusk);
        }
        // The centre follows the width but the radius follows the height, so the moon stays on the
        // plate only while the width is at least 1.25 times the height.
        float my = h * 0.42f, mr = h * 0.2f, mx = w * 0.2f;
        using var moon = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon };
        using var crescent = new SKPath();
        crescent.AddCircle(mx, my, mr);
        using var bite = new SKPath();
        // The bite sits up and to the right, so the crescent opens that way. With a moon radius of
        // 20, the bite has radius 17 and lies 11 right and 5 up, leaving about 15 at the thickest
        // point.
        bite.AddCircle(mx + mr * 0.55f, my - mr * 0.25f, mr * 0.85f);
        using var moonShape = crescent.Op(bite, SKPathOp.Difference);
        canvas.DrawPath(moonShape, moon);
        DrawStar(canvas, w * 0.34f, h * 0.22f, h * 0.04f, ArtPalette.Moon);
        DrawStar(canvas, w * 0.12f, h * 0.72f, h * 0.03f, ArtPalette.Moon);

        // day half: a sun with rays
        float sx = w * 0.79f, sy = h * 0.42f, sr = Math.Min(h * 0.14f, w * 0.08f);
        using var rays = new SKPaint { IsAntialias = true, Color = ArtPalette.Apricot, StrokeWidth = h * 0.03f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        for (int i = 0; i < 10; i++)
        {
            // Here the divisor equals the number of rays, because on a full circle an end ray
            // would fall on the first.
            float a = MathF.Tau * i / 10f;
            canvas.DrawLine(sx + MathF.Cos(a) * sr * 1.35f, sy + MathF.Sin(a) * sr * 1.35f, sx + MathF.Cos(a) * sr * 1.7f, sy + MathF.Sin(a) * sr * 1.7f, rays);
        }
        using var sun = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(sx - sr * 0.3f, sy - sr * 0.3f), sr * 1.4f, [ArtPalette.Butter, ArtPalette.Honey], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(sx, sy, sr, sun);

        DrawOpenBook(canvas, new SKRect(w * 0.33f, h * 0.4f, w * 0.67f, h * 0.8f), SKColors.White, ArtPalette.Coral);
    });

    private static void DrawOpenBook(SKCanvas canvas, SKRect r, SKColor page, SKColor cover)
    {
        using var coverPaint = new SKPaint { IsAntialias = true, Color = cover };
        using var pagePaint = new SKPaint { IsAntialias = true, Color = page };
        using var line = new SKPaint { IsAntialias = true, Color = ArtPalette.Shade(cover, 0.55f), StrokeWidth = Math.Max(1f, r.Height * 0.035f), StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };

        // The cover starts one dip below the rectangle's top, so the pages stand out above it. For
        // a height of 100 the cover starts at 12, the outer page corners at 7.2 and the fold at
        // 19.2.
        float mid = r.MidX, dip = r.Height * 0.12f;
        canvas.DrawRoundRect(new SKRect(r.Left, r.Top + dip, r.Right, r.Bottom), r.Height * 0.1f, r.Height * 0.1f, coverPaint);
        // The sign mirrors a single page shape about the middle, so both halves stay symmetrical.
        foreach (int side in new[] { -1, 1 })
        {
            using var leaf = new SKPath();
            float outer = mid + side * r.Width * 0.46f;
            leaf.MoveTo(mid, r.Top + dip * 1.6f);
            leaf.QuadTo((mid + outer) / 2, r.Top - dip * 0.4f, outer, r.Top + dip * 0.6f);
            leaf.LineTo(outer, r.Bottom - r.Height * 0.14f);
            // The lower edge ends above the cover's bottom, which leaves a strip of cover showing
            // under the pages.
            leaf.QuadTo((mid + outer) / 2, r.Bottom - r.Height * 0.3f, mid, r.Bottom - r.Height * 0.08f);
            leaf.Close();
            canvas.DrawPath(leaf, pagePaint);
            for (int k = 1; k <= 3; k++)
            {
                // For a height of 100 the text lines fall at 29, 46 and 63, clear of the page's
                // lower edge, which arches up to about 79.
                float y = r.Top + dip + k * r.Height * 0.17f;
                canvas.DrawLine(mid + side * r.Width * 0.1f, y, mid + side * r.Width * 0.36f, y, line);
            }
        }
    }

    private static void DrawStar(SKCanvas canvas, float x, float y, float r, SKColor color)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart and starting at the top, alternate between tip and
            // notch, giving five tips. For r = 10 the notches lie 4.5 from the centre.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            if (i == 0) path.MoveTo(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
            else path.LineTo(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawPath(path, paint);
    }
}

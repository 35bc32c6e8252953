/*
 * Paints separate pieces of scenery straight onto a canvas the caller owns, at places and sizes
 * the caller gives. Later pieces cover earlier ones, so the caller sets the depth:
 * MainViewArt.Backdrop paints the sky first, then the sun or moon with clouds or stars, then the
 * far hills before the near ones. Nothing is remembered between calls, and the scattered stars and
 * flowers come from fixed arithmetic, so equal arguments give an equal picture.
 */
using SkiaSharp;

namespace PemiLumo.Art.ARMain;

/// <summary>Sky, sun, moon, clouds, stars and hills: the pieces of the home screen's day and night looks.</summary>
internal static class SceneryPainter
{
    public static readonly SKColor DaySkyTop = new(0x8F, 0xD3, 0xF4);
    public static readonly SKColor DaySkyBottom = new(0xFF, 0xF1, 0xC9);
    public static readonly SKColor NightSkyTop = new(0x2E, 0x2B, 0x5F);
    public static readonly SKColor NightSkyBottom = new(0x6A, 0x5A, 0x9E);
    public static readonly SKColor DayHillFar = new(0xA9, 0xD6, 0x8E);
    public static readonly SKColor DayHillNear = new(0x7F, 0xBF, 0x6E);
    public static readonly SKColor NightHillFar = new(0x3F, 0x4A, 0x7E);
    public static readonly SKColor NightHillNear = new(0x2C, 0x35, 0x63);

    /// <summary>
    /// The white light spots are asked for only by day.
    /// </summary>
    public static void Sky(SKCanvas canvas, SKRect rect, bool day) =>
        BackgroundArt.DrawGradient(canvas, rect, day ? DaySkyTop : NightSkyTop, day ? DaySkyBottom : NightSkyBottom, lightSpots: day);

    /// <summary>
    /// Painted from back to front: glow, rays, disc. The rays with their caps reach 1.63 times the
    /// radius, so a sun of radius 58 needs about 95 pixels of room on each side.
    /// </summary>
    public static void Sun(SKCanvas canvas, SKPoint c, float r)
    {
        using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x80, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f) };
        canvas.DrawCircle(c, r * 1.35f, glow);
        using var rays = new SKPaint { IsAntialias = true, Color = ArtPalette.Honey, StrokeWidth = r * 0.16f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            canvas.DrawLine(c.X + dx * r * 1.2f, c.Y + dy * r * 1.2f, c.X + dx * r * 1.55f, c.Y + dy * r * 1.55f, rays);
        }
        // The gradient's centre is shifted up and left for a lit look. The disc's far edge lies
        // about 1.42 r from that centre, beyond the gradient's 1.3 r, so Clamp fills the rest with
        // plain Honey.
        using var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(c.X - r * 0.3f, c.Y - r * 0.3f), r * 1.3f,
                [new SKColor(0xFF, 0xF3, 0xA6), ArtPalette.Honey], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, r, disc);
    }

    public static void Moon(SKCanvas canvas, SKPoint c, float r)
    {
        using var glow = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.5f) };
        canvas.DrawCircle(c, r * 1.3f, glow);
        using var moon = new SKPath();
        moon.AddCircle(c.X, c.Y, r);
        using var bite = new SKPath();
        // The bite's centre lies about 0.6 r up and to the right, which leaves a crescent about
        // 0.75 r thick at its widest. Subtracting it lets the sky and glow show through the cut.
        bite.AddCircle(c.X + r * 0.55f, c.Y - r * 0.25f, r * 0.85f);
        using var crescent = moon.Op(bite, SKPathOp.Difference);
        using var fill = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon };
        canvas.DrawPath(crescent, fill);
    }

    public static void FullMoon(SKCanvas canvas, SKPoint c, float r)
    {
        using var glow = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.4f) };
        canvas.DrawCircle(c, r * 1.25f, glow);
        using var fill = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon };
        canvas.DrawCircle(c, r, fill);
        using var spot = new SKPaint { IsAntialias = true, Color = new SKColor(0xF2, 0xD8, 0x86) };
        // Both spots stay within about 0.52 r of the centre, well inside the disc at any radius.
        canvas.DrawCircle(c.X - r * 0.3f, c.Y - r * 0.2f, r * 0.16f, spot);
        canvas.DrawCircle(c.X + r * 0.25f, c.Y + r * 0.3f, r * 0.12f, spot);
    }

    /// <summary>
    /// The point is the centre of the flat base, not of the whole cloud. The larger puff rises 1.32
    /// h above it, which is about 89 pixels for a width of 210.
    /// </summary>
    public static void Cloud(SKCanvas canvas, SKPoint c, float w, byte alpha = 235)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(alpha) };
        float h = w * 0.32f;
        canvas.DrawRoundRect(new SKRect(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2), h / 2, h / 2, paint);
        canvas.DrawCircle(c.X - w * 0.16f, c.Y - h * 0.45f, h * 0.55f, paint);
        canvas.DrawCircle(c.X + w * 0.12f, c.Y - h * 0.6f, h * 0.72f, paint);
    }

    /// <summary>Stars at fixed places (fractions of the rectangle), so the same screen always looks the same.</summary>
    public static void Stars(SKCanvas canvas, SKRect rect, int count, float size)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = ArtPalette.Moon, PathEffect = SKPathEffect.CreateCorner(size * 0.15f) };
        // The start value must not be zero, since Next would then return 0 for ever. It is set
        // anew on each call, which is what keeps the stars in place.
        uint seed = 2166136261;
        for (int i = 0; i < count; i++)
        {
            // Each star takes four numbers in a fixed order: x, y, radius and turn. Adding,
            // removing or reordering a draw moves the stars, while a larger count only adds new
            // ones after the same first stars.
            float x = rect.Left + Next(ref seed) * rect.Width;
            float y = rect.Top + Next(ref seed) * rect.Height;
            // The radius runs from 0.5 to just under 1.2 times the size, so 5.5 to 13.2 for size
            // 11. Only centres are kept inside the rectangle; points may cross its edge.
            float r = size * (0.5f + Next(ref seed) * 0.7f);
            using var star = Characters.CharacterPainter.StarPath(new SKPoint(x, y), r, r * 0.45f, 5, Next(ref seed) * 72f);
            canvas.DrawPath(star, paint);
        }
    }

    /// <summary>
    /// One xorshift step, passed by reference so that the next call continues from it. The low 24
    /// bits divided by 2 to the power 24 give a value from 0 up to but not including 1, and 24 bits
    /// fit a float without rounding.
    /// </summary>
    static float Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A band of rolling hills rising from the bottom of <paramref name="rect"/>.</summary>
    public static void Hills(SKCanvas canvas, SKRect rect, float crest, SKColor colour, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(rect.Left, rect.Bottom);
        const int steps = 48;
        // The loop includes the last step so that the ridge reaches the right edge: 48 segments
        // need 49 points.
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = rect.Left + t * rect.Width;
            // The two waves add at most 0.28 either way to 0.72, so the ridge stays between 0.44
            // and 1 times the crest, or 132 to 300 above the bottom for a crest of 300. A
            // different phase gives each band its own outline.
            float y = rect.Bottom - crest * (0.72f + 0.18f * MathF.Sin(t * 5.1f + phase) + 0.1f * MathF.Sin(t * 11.3f + phase * 2));
            path.LineTo(x, y);
        }
        path.LineTo(rect.Right, rect.Bottom);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Little flowers dotted along the near hills by day.</summary>
    public static void Flowers(SKCanvas canvas, SKRect rect, int count)
    {
        SKColor[] colours = [ArtPalette.Coral, SKColors.White, ArtPalette.Honey];
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            // Each flower sits in the middle of an equal slot: 26 flowers across 1280 put the
            // first at about 24.6. A count of zero skips the loop, so nothing is divided by it.
            float x = rect.Left + (i + 0.5f) / count * rect.Width;
            float y = rect.Bottom - rect.Height * (0.25f + 0.2f * MathF.Sin(i * 2.3f));
            // One paint serves petals and centre, so its colour must be set again before each.
            // Each third flower has Honey petals that match its centre.
            paint.Color = colours[i % colours.Length];
            for (int p = 0; p < 5; p++)
            {
                float a = p * MathF.PI * 2 / 5;
                canvas.DrawCircle(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5, 4.2f, paint);
            }
            paint.Color = ArtPalette.Honey;
            canvas.DrawCircle(x, y, 3.2f, paint);
        }
    }
}

using PemiLumo.Art;
using PemiLumo.Art.Characters;
using SkiaSharp;

namespace Container.PopupSystem.Skin;

/// <summary>The pictures the popup views are made of: panels, buttons, the check box and the toast pill.</summary>
public static class PopupSkin
{
    public const float PanelRadius = 44f;
    public const float PanelShadowBlur = 14f;

    /// <summary>Extra pixels on every side of a panel picture, taken by its shadow.</summary>
    public static int PanelMargin => PanelArt.ShadowMargin(PanelShadowBlur);

    public static readonly SKColor PanelFill = ArtPalette.Cream;
    public static readonly SKColor PanelBorder = ArtPalette.Peach;

    /// <summary>Button faces by role.</summary>
    public static readonly SKColor RefuseFace = new(0x8E, 0xC5, 0xE8);
    public static readonly SKColor AcceptFace = ArtPalette.Apricot;
    public static readonly SKColor ConfirmFace = ArtPalette.Honey;
    public static readonly SKColor QuitFace = new(0xB8, 0xA8, 0x9C);
    public static readonly SKColor RetryFace = ArtPalette.Leaf;

    /// <summary>A popup panel (the picture is <see cref="PanelMargin"/> larger on every side).</summary>
    public static ArtPixels Panel(int width, int height) =>
        PanelArt.RoundedPanel(width, height, PanelRadius, PanelFill, PanelBorder, 6f, PanelShadowBlur);

    /// <summary>Every popup panel at once: drawn sliced to its size (at least <see cref="PanelArt.SlicedMinimum"/>), it looks as <see cref="Panel"/>.</summary>
    public static SlicedArt SlicedPanel() =>
        PanelArt.SlicedPanel(PanelRadius, PanelFill, PanelBorder, 6f, PanelShadowBlur);

    /// <summary>The story-complete panel: a panel with a garland of little stars along its top.</summary>
    public static ArtPixels CelebrationPanel(int width, int height)
    {
        var m = PanelMargin;
        return ArtPixels.Render(width + 2 * m, height + 2 * m, canvas =>
        {
            PanelArt.DrawRoundedPanel(canvas, new SKRect(m, m, m + width, m + height), PanelRadius, PanelFill, PanelBorder, 6f, PanelShadowBlur);
            DrawGarland(canvas, width);
        });
    }

    /// <summary>Height of the <see cref="Garland"/> picture below the top of a panel picture's shadow margin.</summary>
    public const int GarlandDepth = 60;

    /// <summary>
    /// The celebration panel's garland alone, as wide as a panel picture of <paramref name="width"/> and
    /// <see cref="PanelMargin"/> + <see cref="GarlandDepth"/> high: laid over the top of a sliced panel it makes
    /// <see cref="CelebrationPanel"/>, at a tenth of the pixels.
    /// </summary>
    public static ArtPixels Garland(int width) =>
        ArtPixels.Render(width + 2 * PanelMargin, PanelMargin + GarlandDepth, canvas => DrawGarland(canvas, width));

    /// <summary>Stars along the top of a panel of <paramref name="width"/> whose picture starts at the canvas's origin.</summary>
    static void DrawGarland(SKCanvas canvas, int width)
    {
        var m = PanelMargin;
        SKColor[] colours = [ArtPalette.Honey, ArtPalette.Coral, ArtPalette.Leaf, ArtPalette.Sky, ArtPalette.Apricot];
        var count = Math.Max(5, width / 70);
        for (var i = 0; i < count; i++)
        {
            var x = m + PanelRadius + (width - 2 * PanelRadius) * i / (count - 1);
            var y = m + 30 + (i % 2 == 0 ? 0 : 14);
            DrawStar(canvas, new SKPoint(x, y), i % 2 == 0 ? 13 : 9, colours[i % colours.Length]);
        }
    }

    /// <summary>The toast: a pill with a soft shadow.</summary>
    public static ArtPixels ToastPill(int width, int height) =>
        PanelArt.RoundedPanel(width, height, height / 2f, PanelFill, ArtPalette.Butter, 5f, PanelShadowBlur);

    /// <summary>The toast pill of a given height for any width, sliced across.</summary>
    public static SlicedArt SlicedToastPill(int height) =>
        PanelArt.SlicedPanel(height / 2f, PanelFill, ArtPalette.Butter, 5f, PanelShadowBlur, height);

    public static ArtPixels Button(int width, int height, SKColor face) => ButtonArt.Rounded(width, height, face);

    /// <summary>A button face of a given height for any width at least as wide, sliced across.</summary>
    public static SlicedArt SlicedButton(int height, SKColor face) => ButtonArt.Sliced(height, face);

    /// <summary>The do-not-show-again box, empty or ticked.</summary>
    public static ArtPixels CheckBox(int size, bool ticked) => ArtPixels.Render(size, size, canvas =>
    {
        var inset = size * 0.06f;
        var rect = new SKRect(inset, inset, size - inset, size - inset);
        var radius = size * 0.24f;
        using var fill = new SKPaint { IsAntialias = true, Color = ticked ? ArtPalette.Apricot : SKColors.White };
        canvas.DrawRoundRect(rect, radius, radius, fill);
        using var edge = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.08f,
            Color = ticked ? ArtPalette.Shade(ArtPalette.Apricot, -0.25f) : ArtPalette.Peach,
        };
        canvas.DrawRoundRect(rect, radius, radius, edge);
        if (!ticked) return;
        using var tick = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.13f,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White,
        };
        using var path = new SKPath();
        path.MoveTo(size * 0.26f, size * 0.52f);
        path.LineTo(size * 0.43f, size * 0.69f);
        path.LineTo(size * 0.75f, size * 0.33f);
        canvas.DrawPath(path, tick);
    });

    /// <summary>A round page-turn button with a soft arrow pointing right or left.</summary>
    public static ArtPixels ArrowButton(int size, bool pointsRight) => ArtPixels.Render(size, size, canvas =>
    {
        ButtonArt.DrawRounded(canvas, new SKRect(0, 0, size, size), ArtPalette.Honey);
        using var arrow = new SKPaint
        {
            IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(size * 0.06f),
        };
        var dir = pointsRight ? 1f : -1f;
        var cx = size * 0.5f + dir * size * 0.04f;
        var cy = size * 0.46f;
        using var path = new SKPath();
        path.MoveTo(cx + dir * size * 0.2f, cy);
        path.LineTo(cx - dir * size * 0.14f, cy - size * 0.22f);
        path.LineTo(cx - dir * size * 0.14f, cy + size * 0.22f);
        path.Close();
        canvas.DrawPath(path, arrow);
    });

    /// <summary>A page dot of the help overlay.</summary>
    public static ArtPixels Dot(int size, bool current) => ArtPixels.Render(size, size, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = current ? ArtPalette.Apricot : ArtPalette.Peach.WithAlpha(150) };
        canvas.DrawCircle(size / 2f, size / 2f, size * 0.42f, paint);
    });

    static void DrawStar(SKCanvas canvas, SKPoint c, float r, SKColor colour)
    {
        using var path = CharacterPainter.StarPath(c, r, r * 0.48f, 5, 0);
        using var paint = new SKPaint { IsAntialias = true, Color = colour, PathEffect = SKPathEffect.CreateCorner(r * 0.2f) };
        canvas.DrawPath(path, paint);
    }
}

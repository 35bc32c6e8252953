/*
 * Draws the night host in layers: a crescent crest, an oval body with a pale belly, a face, and
 * stars around it. The overrides each supply one layer, and Crescent builds the moon shape for
 * both the crest and the small belly mark. The pose arrives as an argument and affects only the
 * face and the surrounding stars and sparkles. Coordinates are fixed pixels, so the layers have to
 * be moved together.
 */
using SkiaSharp;

namespace PemiLumo.Art.Characters;

/// <summary>Pemi, the gentle night host: a soft indigo moon-creature with a crescent crest and sleepy stars.</summary>
internal sealed class PemiPainter : CharacterPainter
{
    /// <summary>
    /// Static fields are set in textual order, so this instance is built before the colours below
    /// have their values. Constructor code must therefore not read them, not even through
    /// AccentColour.
    /// </summary>
    public static readonly PemiPainter Shared = new();

    static readonly SKColor MoonLight = new(255, 246, 196);
    /// <summary>
    /// Shared by the crest, the belly mark, some stars and AccentColour, so a change here recolours
    /// them all.
    /// </summary>
    static readonly SKColor MoonDeep = new(255, 212, 94);
    static readonly SKColor StarGold = new(255, 196, 64);

    protected override SKColor LimbColour => new(98, 102, 214);
    protected override SKColor LimbEdge => new(66, 64, 160);
    protected override SKColor InkColour => new(38, 34, 77);
    protected override SKColor CheekColour => new(255, 150, 200, 170);
    protected override SKColor AccentColour => MoonDeep;

    protected override void DrawBehind(SKCanvas canvas, CharacterPose pose)
    {
        // The crescent crest leans on the top of the head.
        using var crescent = Crescent(new SKPoint(232, 146), 76, new SKPoint(272, 118), 68);
        // The crest reaches down to y 222 while the body starts at 140, so a body painted later
        // covers its lower part.
        using var fill = Fill(MoonDeep);
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(180, 90), new SKPoint(280, 220),
            [MoonLight, MoonDeep], SKShaderTileMode.Clamp);
        canvas.DrawPath(crescent, fill);
        using var edge = Stroke(new SKColor(230, 170, 60), 4);
        canvas.DrawPath(crescent, edge);
    }

    protected override void DrawBody(SKCanvas canvas)
    {
        // The oval is centred on (256, 300); the gradient starts up and to the left of that, which
        // puts the light there.
        var body = SKRect.Create(106, 140, 300, 320);
        using var fill = Fill(SKColors.Black);
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(205, 215), 300,
            [new SKColor(170, 186, 255), new SKColor(112, 118, 226), new SKColor(72, 68, 172)],
            [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawOval(body, fill);
        using var edge = Stroke(new SKColor(58, 54, 150), 5);
        canvas.DrawOval(body, edge);

        using var belly = Fill(new SKColor(206, 214, 255, 150));
        // The size holds radii, not full width and height: the belly spans x 166 to 346 and y 322
        // to 446, inside the body.
        canvas.DrawOval(new SKPoint(256, 384), new SKSize(90, 62), belly);
        using var mark = Crescent(new SKPoint(256, 392), 24, new SKPoint(266, 384), 21);
        using var markFill = Fill(MoonDeep);
        canvas.DrawPath(mark, markFill);
    }

    protected override void DrawFace(SKCanvas canvas, CharacterPose pose)
    {
        // Wonder and Worry share the round eyes, as would a newly added pose.
        var eyes = pose switch
        {
            CharacterPose.Cheer => EyeStyle.Happy,
            CharacterPose.Smile => EyeStyle.Sleepy,
            _ => EyeStyle.Round,
        };
        DrawEyes(canvas, 282, 56, 21, eyes);
        if (pose == CharacterPose.Worry)
            DrawWorriedBrows(canvas, 244, 56, 34);
        DrawCheeks(canvas, 322, 92);
        DrawMouth(canvas, 322, 50, pose);
    }

    protected override void DrawAround(SKCanvas canvas, CharacterPose pose)
    {
        DrawStar(canvas, new SKPoint(92, 150), 18, StarGold, -12);
        DrawStar(canvas, new SKPoint(64, 290), 10, MoonDeep, 10);
        DrawStar(canvas, new SKPoint(444, 262), 11, StarGold, 20);
        if (pose != CharacterPose.Wonder)
            DrawStar(canvas, new SKPoint(420, 110), 14, MoonDeep, 8);
        if (pose == CharacterPose.Cheer)
        {
            DrawSparkle(canvas, new SKPoint(150, 70), 16, MoonDeep);
            DrawSparkle(canvas, new SKPoint(372, 58), 12, MoonDeep);
            DrawSparkle(canvas, new SKPoint(470, 190), 11, StarGold);
        }
        base.DrawAround(canvas, pose);
    }

    /// <summary>A crescent: the first circle with the second one cut out of it.</summary>
    static SKPath Crescent(SKPoint outer, float outerRadius, SKPoint cut, float cutRadius)
    {
        // The centres must lie further apart than the radii differ, or the cut leaves no open
        // crescent. For the crest that is about 49 against 8.
        using var a = new SKPath();
        a.AddCircle(outer.X, outer.Y, outerRadius);
        using var b = new SKPath();
        b.AddCircle(cut.X, cut.Y, cutRadius);
        // Op gives null when it fails; the empty path then draws nothing. The caller owns the
        // result and disposes it.
        return a.Op(b, SKPathOp.Difference) ?? new SKPath();
    }
}

/*
 * Draws the day host in layers: a ring of rays, a round body, a face and loose sparkles, with each
 * override supplying one layer. Inherited helpers do the facial features and sparkles. The pose
 * arrives as an argument and alters the rays, face and sparkles but not the body. Rays and body
 * hang on BodyCentre while the rest uses fixed coordinates, so moving the figure means changing
 * both.
 */
using SkiaSharp;

namespace PemiLumo.Art.Characters;

/// <summary>Lumo, the cheerful day host: a round sun-creature in warm yellow and orange with soft rays.</summary>
internal sealed class LumoPainter : CharacterPainter
{
    public static readonly LumoPainter Shared = new();

    /// <summary>
    /// Keep this even: with an odd count the first and last rays would both be long and stand side
    /// by side.
    /// </summary>
    const int RayCount = 12;

    protected override SKColor LimbColour => new(255, 170, 52);
    protected override SKColor LimbEdge => new(226, 124, 20);
    protected override SKColor InkColour => new(92, 48, 16);
    protected override SKColor CheekColour => new(255, 118, 104, 160);
    protected override SKColor AccentColour => new(255, 140, 42);

    protected override void DrawBehind(SKCanvas canvas, CharacterPose pose)
    {
        using var rays = new SKPath();
        for (var i = 0; i < RayCount; i++)
        {
            // Rays stand 30 degrees apart, so the 15 added for Cheer turns the ring by half a
            // step, into the former gaps.
            var angle = i * 360f / RayCount + (pose == CharacterPose.Cheer ? 15 : 0);
            var length = i % 2 == 0 ? 206f : 186f;
            // The feet at 130 lie inside the body's radius of 150, so a body painted over them
            // hides the joins. At 12 degrees to either side, neighbouring feet are 6 degrees
            // apart.
            AddRay(rays, angle, 130, length, 12);
        }
        using var fill = Fill(SKColors.Orange);
        // The blend runs from 126 to 210 pixels out, spanning a ray from foot to tip, and replaces
        // the plain orange.
        fill.Shader = SKShader.CreateRadialGradient(BodyCentre, 210,
            [new SKColor(255, 214, 90), new SKColor(255, 150, 36)], [0.6f, 1f], SKShaderTileMode.Clamp);
        fill.PathEffect = SKPathEffect.CreateCorner(14);
        canvas.DrawPath(rays, fill);
    }

    static void AddRay(SKPath path, float angleDegrees, float inner, float outer, float halfWidthDegrees)
    {
        SKPoint At(float degrees, float radius)
        {
            // Taking off 90 makes 0 degrees point straight up; y grows downwards, so larger angles
            // turn clockwise.
            var r = (degrees - 90) * MathF.PI / 180f;
            return new SKPoint(BodyCentre.X + radius * MathF.Cos(r), BodyCentre.Y + radius * MathF.Sin(r));
        }
        path.MoveTo(At(angleDegrees - halfWidthDegrees, inner));
        path.LineTo(At(angleDegrees, outer));
        path.LineTo(At(angleDegrees + halfWidthDegrees, inner));
        path.Close();
    }

    protected override void DrawBody(SKCanvas canvas)
    {
        using var fill = Fill(SKColors.Yellow);
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(206, 228), 230,
            [new SKColor(255, 250, 196), new SKColor(255, 220, 84), new SKColor(255, 180, 40)],
            [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(BodyCentre, 150, fill);
        using var edge = Stroke(new SKColor(240, 150, 30), 5);
        canvas.DrawCircle(BodyCentre, 150, edge);
    }

    protected override void DrawFace(SKCanvas canvas, CharacterPose pose)
    {
        var eyes = pose == CharacterPose.Cheer ? EyeStyle.Happy : EyeStyle.Round;
        DrawEyes(canvas, 272, 54, 23, eyes);
        // The brows take the same 54 as the eyes, so change both together.
        if (pose == CharacterPose.Worry)
            DrawWorriedBrows(canvas, 230, 54, 36);
        DrawCheeks(canvas, 318, 94);
        DrawMouth(canvas, 316, pose == CharacterPose.Smile ? 66 : 58, pose);
    }

    protected override void DrawAround(SKCanvas canvas, CharacterPose pose)
    {
        if (pose == CharacterPose.Cheer)
        {
            DrawSparkle(canvas, new SKPoint(70, 120), 20, new SKColor(255, 200, 60));
            DrawSparkle(canvas, new SKPoint(446, 96), 16, new SKColor(255, 160, 60));
            DrawSparkle(canvas, new SKPoint(470, 330), 12, new SKColor(255, 200, 60));
            DrawSparkle(canvas, new SKPoint(40, 360), 10, new SKColor(255, 160, 60));
        }
        else
        {
            DrawSparkle(canvas, new SKPoint(64, 150), 12, new SKColor(255, 200, 60));
            DrawSparkle(canvas, new SKPoint(462, 340), 10, new SKColor(255, 170, 70));
        }
        base.DrawAround(canvas, pose);
    }
}

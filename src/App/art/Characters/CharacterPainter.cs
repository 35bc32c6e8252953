/*
 * Builds a host from layers painted back to front, with Draw fixing their order. Subclasses supply
 * the colours, the body, the face and whatever lies behind, while this class paints the ground
 * shadow, feet, arms and pose marks, and offers eyes, brows, cheeks, mouths and stars for them to
 * use. CharacterArt.Pixels scales the canvas before calling Draw, so coordinates here are design
 * units and not pixels. No pose is stored; it is handed down from Draw to the pieces that depend
 * on it.
 */
using SkiaSharp;

namespace PemiLumo.Art.Characters;

/// <summary>Shared drawing pieces of both hosts: faces, limbs, stars, sparkles. Units are the 512-unit design square.</summary>
internal abstract class CharacterPainter
{
    /// <summary>Centre of the head/body circle both hosts are built around.</summary>
    protected static readonly SKPoint BodyCentre = new(256, 292);

    public void Draw(SKCanvas canvas, CharacterPose pose)
    {
        // The shadow comes before Save, so it stays level when the host tilts.
        DrawGroundShadow(canvas);
        canvas.Save();
        // The pivot lies between the feet, so they hardly move while the body centre, 178 units
        // higher, swings about 22 units to the left.
        if (pose == CharacterPose.Wonder)
            canvas.RotateDegrees(-7, 256, 470);
        DrawBehind(canvas, pose);
        // DrawArms runs once before and once after the body and face; each arm is painted in just
        // one of the two passes.
        DrawArms(canvas, pose, behindBody: true);
        DrawFeet(canvas);
        DrawBody(canvas);
        DrawFace(canvas, pose);
        DrawArms(canvas, pose, behindBody: false);
        canvas.Restore();
        DrawAround(canvas, pose);
    }

    protected abstract SKColor LimbColour { get; }
    protected abstract SKColor LimbEdge { get; }
    protected abstract SKColor InkColour { get; }
    protected abstract SKColor CheekColour { get; }
    protected abstract SKColor AccentColour { get; }

    /// <summary>
    /// Runs inside the tilt and below the arms, feet and body. An override that changes the canvas
    /// transform must restore it, or the later layers shift with it.
    /// </summary>
    protected abstract void DrawBehind(SKCanvas canvas, CharacterPose pose);
    protected abstract void DrawBody(SKCanvas canvas);
    protected abstract void DrawFace(SKCanvas canvas, CharacterPose pose);

    /// <summary>Decoration around the host, not tilted with it.</summary>
    protected virtual void DrawAround(SKCanvas canvas, CharacterPose pose)
    {
        // Called after Restore, so both marks keep their place whatever the tilt. An override that
        // does not call the base method loses them.
        if (pose == CharacterPose.Wonder)
            DrawQuestionMark(canvas, new SKPoint(448, 104), AccentColour);
        if (pose == CharacterPose.Worry)
            DrawSweatDrop(canvas, new SKPoint(392, 206));
    }

    static void DrawGroundShadow(SKCanvas canvas)
    {
        // SKSize holds radii here, so the shadow is 256 units wide and 32 high before the blur.
        using var paint = Fill(new SKColor(60, 40, 90, 40));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        canvas.DrawOval(new SKPoint(256, 478), new SKSize(128, 16), paint);
    }

    void DrawFeet(SKCanvas canvas)
    {
        using var fill = Fill(LimbColour);
        using var edge = Stroke(LimbEdge, 5);
        // The feet are centred 52 units to either side of BodyCentre. They are painted before the
        // body, which covers them wherever the two overlap.
        foreach (var x in new[] { 204f, 308f })
        {
            var rect = SKRect.Create(x - 40, 436, 80, 40);
            canvas.DrawOval(rect, fill);
            canvas.DrawOval(rect, edge);
        }
    }

    /// <summary>Arms are capsules from the shoulder, at an angle in degrees from straight down (outward positive).</summary>
    void DrawArms(SKCanvas canvas, CharacterPose pose, bool behindBody)
    {
        var (left, right) = ArmAngles(pose);
        // Raised arms and hands held together go in front of the body; resting arms peek out from behind it.
        DrawArm(canvas, new SKPoint(128, 322), left, InFront(pose, left) != behindBody);
        // A positive turn is clockwise and swings a hanging arm to the left, which is outward for
        // the left arm only. The right angle is negated so that equal angles in the table give
        // mirrored arms.
        DrawArm(canvas, new SKPoint(384, 322), -right, InFront(pose, right) != behindBody);
    }

    /// <summary>
    /// Compared with behindBody to choose the pass. For Wonder, the left arm at 32 is not in front
    /// and is drawn in the first pass, while the right arm at 150 waits for the second. Worry needs
    /// its own test because its angle of -30 would otherwise count as resting.
    /// </summary>
    static bool InFront(CharacterPose pose, float angle) => angle >= 100 || pose == CharacterPose.Worry;

    /// <summary>
    /// Angles follow the outward-positive rule, so the negative pair for Worry swings both arms
    /// inward across the body.
    /// </summary>
    static (float Left, float Right) ArmAngles(CharacterPose pose) => pose switch
    {
        CharacterPose.Cheer => (145, 145),
        CharacterPose.Wonder => (32, 150),
        CharacterPose.Worry => (-30, -30),
        _ => (32, 32),
    };

    void DrawArm(SKCanvas canvas, SKPoint shoulder, float angle, bool draw)
    {
        if (!draw)
            return;
        canvas.Save();
        // Moving the origin to the shoulder first makes the rotation turn around the shoulder. The
        // capsule runs from 10 units above that point to 94 below it, and its corner radius of
        // half the width makes the ends fully round.
        canvas.Translate(shoulder);
        canvas.RotateDegrees(angle);
        using var rect = new SKRoundRect(SKRect.Create(-21, -10, 42, 104), 21);
        using var fill = Fill(LimbColour);
        using var edge = Stroke(LimbEdge, 5);
        canvas.DrawRoundRect(rect, fill);
        canvas.DrawRoundRect(rect, edge);
        canvas.Restore();
    }

    public enum EyeStyle { Sleepy, Round, Happy }

    /// <summary>
    /// The gap is measured from the body's centre line to each eye, so the eyes stand twice the gap
    /// apart.
    /// </summary>
    protected void DrawEyes(SKCanvas canvas, float y, float gap, float size, EyeStyle style)
    {
        foreach (var x in new[] { BodyCentre.X - gap, BodyCentre.X + gap })
            DrawEye(canvas, new SKPoint(x, y), size, style);
    }

    void DrawEye(SKCanvas canvas, SKPoint c, float r, EyeStyle style)
    {
        switch (style)
        {
            case EyeStyle.Round:
            {
                using var ink = Fill(InkColour);
                canvas.DrawOval(c, new SKSize(r * 0.85f, r), ink);
                using var shine = Fill(SKColors.White);
                // The highlights are not mirrored between the eyes, so both seem lit from the
                // upper left.
                canvas.DrawCircle(c.X - r * 0.3f, c.Y - r * 0.38f, r * 0.32f, shine);
                canvas.DrawCircle(c.X + r * 0.3f, c.Y + r * 0.35f, r * 0.14f, shine);
                break;
            }
            case EyeStyle.Sleepy:
            {
                // Peacefully closed: a downward arc with two small lashes at its outer end.
                using var ink = Stroke(InkColour, r * 0.3f);
                using var path = new SKPath();
                path.MoveTo(c.X - r, c.Y - r * 0.25f);
                // A quadratic curve goes only halfway to its control point, so the lid's lowest
                // point is 0.35 r below the centre, not 0.95 r.
                path.QuadTo(c.X, c.Y + r * 0.95f, c.X + r, c.Y - r * 0.25f);
                canvas.DrawPath(path, ink);
                // The sign mirrors the lash: -1 for an eye left of the body's centre, 1 for one on
                // or right of it.
                var outward = c.X < BodyCentre.X ? -1 : 1;
                using var lash = Stroke(InkColour, r * 0.2f);
                var tip = new SKPoint(c.X + outward * r * 0.8f, c.Y + r * 0.05f);
                canvas.DrawLine(tip, new SKPoint(tip.X + outward * r * 0.45f, tip.Y + r * 0.3f), lash);
                break;
            }
            case EyeStyle.Happy:
            {
                using var ink = Stroke(InkColour, r * 0.32f);
                using var path = new SKPath();
                path.MoveTo(c.X - r, c.Y + r * 0.35f);
                // The control point lies above the ends, which bows the arc upward to a peak about
                // 0.375 r above the centre.
                path.QuadTo(c.X, c.Y - r * 1.1f, c.X + r, c.Y + r * 0.35f);
                canvas.DrawPath(path, ink);
                break;
            }
        }
    }

    protected void DrawWorriedBrows(SKCanvas canvas, float y, float gap, float width)
    {
        using var ink = Stroke(InkColour, 7);
        // The inner end of each brow is 16 units higher than the outer end, which gives the
        // worried slant.
        canvas.DrawLine(BodyCentre.X - gap - width / 2, y + 8, BodyCentre.X - gap + width / 2, y - 8, ink);
        canvas.DrawLine(BodyCentre.X + gap - width / 2, y - 8, BodyCentre.X + gap + width / 2, y + 8, ink);
    }

    protected void DrawCheeks(SKCanvas canvas, float y, float gap)
    {
        using var blush = Fill(CheekColour);
        blush.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        canvas.DrawOval(new SKPoint(BodyCentre.X - gap, y), new SKSize(26, 15), blush);
        canvas.DrawOval(new SKPoint(BodyCentre.X + gap, y), new SKSize(26, 15), blush);
    }

    protected void DrawMouth(SKCanvas canvas, float y, float width, CharacterPose pose)
    {
        var x = BodyCentre.X;
        switch (pose)
        {
            case CharacterPose.Cheer:
            {
                using var path = new SKPath();
                // An outline for the open mouth, with a slightly arched upper lip and its lowest
                // point at 0.72 of the width below y.
                path.MoveTo(x - width * 0.55f, y - 6);
                path.QuadTo(x, y - 14, x + width * 0.55f, y - 6);
                path.QuadTo(x + width * 0.45f, y + width * 0.7f, x, y + width * 0.72f);
                path.QuadTo(x - width * 0.45f, y + width * 0.7f, x - width * 0.55f, y - 6);
                path.Close();
                using var inside = Fill(new SKColor(120, 40, 50));
                canvas.DrawPath(path, inside);
                using var tongue = Fill(new SKColor(255, 120, 130));
                canvas.Save();
                // The tongue reaches 0.84 of the width below y, past the mouth's 0.72, so the clip
                // trims it to the outline. Restore then lifts the clip for later drawing.
                canvas.ClipPath(path);
                canvas.DrawOval(new SKPoint(x, y + width * 0.62f), new SKSize(width * 0.32f, width * 0.22f), tongue);
                canvas.Restore();
                break;
            }
            case CharacterPose.Wonder:
            {
                using var inside = Fill(new SKColor(120, 40, 50));
                canvas.DrawOval(new SKPoint(x, y + 6), new SKSize(width * 0.16f, width * 0.2f), inside);
                break;
            }
            case CharacterPose.Worry:
            {
                using var ink = Stroke(InkColour, 6);
                using var path = new SKPath();
                path.MoveTo(x - width * 0.3f, y + 8);
                // One control point lies above the ends and the other below, so the line wavers
                // instead of curving one way.
                path.CubicTo(x - width * 0.15f, y - 4, x + width * 0.15f, y + 20, x + width * 0.3f, y + 8);
                canvas.DrawPath(path, ink);
                break;
            }
            default:
            {
                using var ink = Stroke(InkColour, 7);
                using var path = new SKPath();
                path.MoveTo(x - width * 0.35f, y);
                // The smile sinks half as far as its control point: 0.2 of the width, or 10 units
                // for a width of 50.
                path.QuadTo(x, y + width * 0.4f, x + width * 0.35f, y);
                canvas.DrawPath(path, ink);
                break;
            }
        }
    }

    protected static void DrawStar(SKCanvas canvas, SKPoint c, float r, SKColor colour, float rotation = 0, bool glow = true)
    {
        using var path = StarPath(c, r, r * 0.48f, 5, rotation);
        if (glow)
        {
            // The halo goes under the star and uses the same path. WithAlpha replaces any alpha
            // the colour already had.
            using var halo = Fill(colour.WithAlpha(90));
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.5f);
            canvas.DrawPath(path, halo);
        }
        using var fill = Fill(colour);
        fill.PathEffect = SKPathEffect.CreateCorner(r * 0.18f);
        canvas.DrawPath(path, fill);
    }

    protected static void DrawSparkle(SKCanvas canvas, SKPoint c, float r, SKColor colour)
    {
        // The small inner radius pinches the four points into thin spikes.
        using var path = StarPath(c, r, r * 0.22f, 4, 0);
        using var fill = Fill(colour);
        canvas.DrawPath(path, fill);
    }

    /// <summary>
    /// Hands back a new path that the caller must dispose. Corners alternate between the outer and
    /// inner radius, and the -90 puts the first point straight up. With 5 points and no rotation
    /// there are 10 corners 36 degrees apart: outer at -90, inner at -54, and so on. Zero points
    /// give an empty path.
    /// </summary>
    internal static SKPath StarPath(SKPoint c, float outer, float inner, int points, float rotation)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (rotation - 90 + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(c.X + radius * MathF.Cos(angle), c.Y + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    static void DrawQuestionMark(SKCanvas canvas, SKPoint c, SKColor colour)
    {
        using var ink = Stroke(colour, 13);
        using var path = new SKPath();
        path.MoveTo(c.X - 22, c.Y - 20);
        path.CubicTo(c.X - 22, c.Y - 56, c.X + 30, c.Y - 56, c.X + 26, c.Y - 20);
        path.CubicTo(c.X + 22, c.Y + 2, c.X, c.Y + 2, c.X, c.Y + 24);
        canvas.DrawPath(path, ink);
        using var dot = Fill(colour);
        // The hook with its round cap ends 30.5 units below the centre and the dot begins at 40,
        // which keeps the two apart.
        canvas.DrawCircle(c.X, c.Y + 48, 8, dot);
    }

    static void DrawSweatDrop(SKCanvas canvas, SKPoint c)
    {
        using var path = new SKPath();
        path.MoveTo(c.X, c.Y - 26);
        path.CubicTo(c.X + 8, c.Y - 10, c.X + 18, c.Y, c.X + 14, c.Y + 10);
        // The oval's centre is at c.Y + 10, so the arc starts exactly where the right side ended
        // and sweeps under the drop to the left side. Passing false continues the same contour,
        // which the fill needs.
        path.ArcTo(SKRect.Create(c.X - 14, c.Y - 4, 28, 28), 0, 180, false);
        path.CubicTo(c.X - 18, c.Y, c.X - 8, c.Y - 10, c.X, c.Y - 26);
        path.Close();
        using var fill = Fill(new SKColor(140, 205, 255, 230));
        canvas.DrawPath(path, fill);
        using var shine = Fill(SKColors.White.WithAlpha(200));
        canvas.DrawCircle(c.X - 4, c.Y + 8, 4, shine);
    }

    /// <summary>
    /// Returns a new paint on each call, which the caller disposes. Callers can therefore add a
    /// blur or corner effect without changing any other drawing.
    /// </summary>
    protected static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end, so a line of width 6 is 6 units longer than
    /// its points say.
    /// </summary>
    protected static SKPaint Stroke(SKColor colour, float width) => new()
    {
        Color = colour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };
}

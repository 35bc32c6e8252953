/*
 * Draws a motif by moving, turning and scaling the canvas so that each motif method can work in
 * fixed grid units around (0, 0), whatever the final size. Draw sets up that space, Paint picks
 * the method for the motif, and the method layers shapes through a Sketch. Later shapes cover
 * earlier ones, so the order of calls inside a method is part of the picture. Negative y is up. No
 * state is kept between calls.
 */
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>Draws one motif into a square centred on a point; shapes are laid out on a 100-unit grid (-50..50).</summary>
public static class MotifPainter
{
    /// <summary>
    /// Colours used by several motifs; changing one recolours each motif that names it, while
    /// shades built inline belong to a single method.
    /// </summary>
    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    private static readonly SKColor Orange = new(0xF2, 0x8C, 0x28);
    private static readonly SKColor Brown = new(0x8E, 0x5A, 0x3C);
    private static readonly SKColor DarkBrown = new(0x5E, 0x3A, 0x22);
    private static readonly SKColor Gold = new(0xF6, 0xC8, 0x3B);
    private static readonly SKColor Green = new(0x4C, 0xA6, 0x4B);
    private static readonly SKColor DeepGreen = new(0x2C, 0x6E, 0x49);
    private static readonly SKColor Blue = new(0x3F, 0x88, 0xC5);
    private static readonly SKColor LightBlue = new(0x9E, 0xD8, 0xE8);
    private static readonly SKColor Red = new(0xD6, 0x33, 0x33);
    private static readonly SKColor Pink = new(0xF4, 0xA6, 0xB8);
    private static readonly SKColor Grey = new(0x9A, 0x9A, 0xA6);
    private static readonly SKColor Cream = new(0xFF, 0xF1, 0xC1);
    private static readonly SKColor Black = new(0x22, 0x22, 0x2A);

    /// <summary>Draws <paramref name="motif"/> centred at (x, y), <paramref name="size"/> pixels wide, turned by <paramref name="degrees"/>.</summary>
    public static void Draw(SKCanvas canvas, Motif motif, float x, float y, float size, float degrees = 0)
    {
        // Points are scaled first, then turned, then moved, the reverse of the call order. At size
        // 250 the scale is 2.5, so grid point (40, 0) lands 100 pixels from the centre and the 2.6
        // pen becomes 6.5 pixels wide. There is no clip: parts drawn beyond 50 units show outside
        // the square.
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        canvas.Scale(size / 100f);
        var s = new Sketch(canvas, 2.6f);
        Paint(s, motif);
        canvas.Restore();
    }

    private static void Paint(Sketch s, Motif motif)
    {
        // A new motif needs a case here, or drawing it throws.
        switch (motif)
        {
            case Motif.Tiger: Tiger(s); break;
            case Motif.Rope: Rope(s); break;
            case Motif.RiceCake: RiceCake(s); break;
            case Motif.Sun: Sun(s); break;
            case Motif.Moon: Moon(s); break;
            case Motif.Tree: Tree(s); break;
            case Motif.Magpie: Magpie(s); break;
            case Motif.Bell: Bell(s); break;
            case Motif.Snake: Snake(s); break;
            case Motif.Mountain: Mountain(s); break;
            case Motif.Persimmon: Persimmon(s); break;
            case Motif.House: House(s); break;
            case Motif.Cow: Cow(s); break;
            case Motif.Snow: Snow(s); break;
            case Motif.Swallow: Swallow(s); break;
            case Motif.Gourd: Gourd(s); break;
            case Motif.Treasure: Treasure(s); break;
            case Motif.Flower: Flower(s); break;
            case Motif.Frog: Frog(s); break;
            case Motif.RainCloud: RainCloud(s); break;
            case Motif.River: River(s); break;
            case Motif.Rabbit: Rabbit(s); break;
            case Motif.Turtle: Turtle(s); break;
            case Motif.Palace: Palace(s); break;
            case Motif.Wave: Wave(s); break;
            case Motif.Fish: Fish(s); break;
            case Motif.Deer: Deer(s); break;
            case Motif.Robe: Robe(s); break;
            case Motif.Axe: Axe(s); break;
            case Motif.Star: s.Star(0, 0, 46, 20, 5, Gold); s.Dot(-8, -2, 3); s.Dot(8, -2, 3); s.Curve(2.5f, Palette.Ink, -7, 8, 0, 14, 7, 8); break;
            case Motif.Millstone: Millstone(s); break;
            case Motif.Salt: Salt(s); break;
            case Motif.Boat: Boat(s); break;
            case Motif.PorridgeBowl: PorridgeBowl(s); break;
            case Motif.Chestnut: Chestnut(s); break;
            case Motif.Stone: Stone(s); break;
            case Motif.Pine: Pine(s); break;
            case Motif.Mask: Mask(s); break;
            case Motif.Radish: Radish(s); break;
            default: throw new ArgumentOutOfRangeException(nameof(motif), motif, null);
        }
    }

    /// <summary>
    /// Draws two eyes at x - spread and x + spread, each with a highlight up and to the right. The
    /// motif methods pass a spread of 0, which puts both eyes on one point, and call once per eye.
    /// </summary>
    private static void Face(Sketch s, float x, float y, float spread, float eye)
    {
        s.Dot(x - spread, y, eye);
        s.Dot(x + spread, y, eye);
        s.Dot(x - spread + eye * 0.35f, y - eye * 0.35f, eye * 0.35f, White);
        s.Dot(x + spread + eye * 0.35f, y - eye * 0.35f, eye * 0.35f, White);
    }

    private static void Tiger(Sketch s)
    {
        // The ears come before the head so that the head covers their lower parts.
        s.Circle(-30, -30, 12, Orange); s.Circle(30, -30, 12, Orange);
        s.Circle(-30, -30, 5, Pink); s.Circle(30, -30, 5, Pink);
        s.Oval(0, 4, 42, 38, Orange);
        // Three stripes on the forehead and two on each cheek; the right-hand ones are the
        // left-hand ones with x negated, so edit them in pairs.
        foreach (var (x1, y1, x2, y2) in new[] { (-8f, -33f, -5f, -20f), (0f, -35f, 0f, -22f), (8f, -33f, 5f, -20f), (-40f, -2f, -28f, 2f), (-41f, 10f, -29f, 10f), (40f, -2f, 28f, 2f), (41f, 10f, 29f, 10f) })
            s.Ink(x1, y1, x2, y2, 4.5f);
        s.Oval(0, 20, 20, 14, Cream);
        Face(s, -14, -4, 0, 5); Face(s, 14, -4, 0, 5);
        s.Poly(Pink, -6, 10, 6, 10, 0, 17);
        s.Curve(2.5f, Palette.Ink, 0, 17, -6, 25, -12, 22);
        s.Curve(2.5f, Palette.Ink, 0, 17, 6, 25, 12, 22);
    }

    private static void Rope(Sketch s)
    {
        for (int i = 0; i < 9; i++)
        {
            // Nine strands run from y = -46 to 46, with i = 4 at 0. Each is at least 14 tall but
            // only 11.5 below the last, so they overlap, and the alternating shift, tilt and
            // colour make them look twisted.
            var y = -46 + i * 11.5f;
            s.Oval(i % 2 == 0 ? -3 : 3, y, 9, 7, i % 2 == 0 ? Gold : new SKColor(0xD9, 0xA4, 0x41), i % 2 == 0 ? 30 : -30);
        }
        s.Circle(0, -46, 5, Brown);
    }

    private static void RiceCake(Sketch s)
    {
        // The plate goes first, then the front cakes, then the ones stacked on them.
        s.Oval(0, 24, 46, 14, new SKColor(0xB0, 0x8D, 0x57));
        s.Oval(-20, 8, 16, 11, White); s.Oval(14, 10, 16, 11, Pink);
        s.Oval(-4, -8, 16, 11, new SKColor(0x9B, 0xD7, 0x7E)); s.Oval(22, -10, 12, 9, Cream);
        s.Oval(-26, -12, 12, 9, Pink);
        s.Dot(-20, 8, 2.5f); s.Dot(14, 10, 2.5f); s.Dot(-4, -8, 2.5f);
    }

    private static void Sun(Sketch s)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart. Each has its base corners on the circle of radius 30,
            // 0.2 radians (about 11 degrees) to either side, and its tip at 48.
            var a = i * MathF.PI / 6;
            var c = MathF.Cos(a); var sn = MathF.Sin(a);
            s.Poly(i % 2 == 0 ? Orange : Red, 30 * MathF.Cos(a - 0.2f), 30 * MathF.Sin(a - 0.2f), 48 * c, 48 * sn, 30 * MathF.Cos(a + 0.2f), 30 * MathF.Sin(a + 0.2f));
        }
        // The disc has the same radius as the ray bases, so it hides where they join.
        s.Circle(0, 0, 30, Gold);
        Face(s, -10, -5, 0, 4); Face(s, 10, -5, 0, 4);
        s.Curve(3, Palette.Ink, -11, 8, 0, 18, 11, 8);
        s.Dot(-19, 5, 5, Pink); s.Dot(19, 5, 5, Pink);
    }

    private static void Moon(Sketch s)
    {
        using var p = new SKPath();
        p.AddCircle(0, 0, 42);
        using var cut = new SKPath();
        cut.AddCircle(20, -12, 34);
        // The cutting circle sits about 23 units off centre with radius 34, so it reaches 57, past
        // the 42 edge, and leaves a crescent thickest at the lower left. Subtracting paths keeps
        // the background visible in the gap, which painting a second circle over the first would
        // not.
        using var crescent = p.Op(cut, SKPathOp.Difference);
        s.Shape(crescent, Cream);
        s.Dot(-22, -4, 3.5f); s.Curve(2.5f, Palette.Ink, -26, 10, -20, 16, -12, 12);
        s.Star(26, 24, 9, 4, 5, Gold); s.Star(34, -34, 6, 3, 5, Gold);
    }

    private static void Tree(Sketch s)
    {
        s.Box(-8, 6, 8, 48, Brown);
        s.Ink(-2, 20, 2, 30, 2); s.Ink(3, 36, -1, 44, 2);
        // The crowns follow the trunk, and the lowest one reaches y = 18, which hides the trunk's
        // top at y = 6.
        s.Circle(-20, -8, 20, Green); s.Circle(20, -8, 20, Green); s.Circle(0, -26, 24, DeepGreen); s.Circle(0, 0, 18, Green);
        s.Circle(-18, -14, 4, Red); s.Circle(12, -30, 4, Red); s.Circle(22, 2, 4, Red); s.Circle(-4, -2, 4, Red);
    }

    private static void Magpie(Sketch s)
    {
        // The tail is first so that the body hides its root; the bird faces left.
        s.Poly(Black, 18, 6, 48, -2, 46, 10, 20, 16);
        s.Oval(0, 6, 28, 20, Black);
        s.Oval(-2, 12, 18, 10, White);
        s.Circle(-26, -10, 14, Black);
        s.Poly(Gold, -38, -12, -50, -8, -38, -4);
        // A dark eye would vanish on the black head, so a white dot goes under the pupil.
        s.Dot(-28, -13, 3, White); s.Dot(-28, -13, 1.5f);
        s.Poly(new SKColor(0x2B, 0x4C, 0x9E), -4, -4, 22, -10, 10, 10);
        s.Ink(-4, 26, -8, 40); s.Ink(6, 26, 8, 40); s.Ink(-12, 40, -4, 40); s.Ink(4, 40, 12, 40);
    }

    private static void Bell(Sketch s)
    {
        s.Box(-6, -48, 6, -36, Brown, 3);
        using var p = new SKPath();
        // The right side mirrors the left: each control point and corner returns with x negated.
        // The top at -38 overlaps the hanger, which ends at -36.
        p.MoveTo(-16, -38); p.QuadTo(-22, 0, -38, 30); p.LineTo(38, 30); p.QuadTo(22, 0, 16, -38); p.Close();
        s.Shape(p, new SKColor(0xC9, 0x9A, 0x3A));
        s.Box(-36, 22, 36, 32, new SKColor(0xA8, 0x7A, 0x28), 4);
        s.Ink(-18, -20, 18, -20); s.Ink(-22, -6, 22, -6);
        // Five studs at x = -16, -8, 0, 8 and 16, between the two bands.
        for (int i = -2; i <= 2; i++) s.Circle(i * 8, -13, 2.5f, Gold);
        s.Circle(0, 10, 8, Gold);
        s.Curve(3, Palette.Ink, -44, 10, -50, 20, -46, 34); s.Curve(3, Palette.Ink, 44, 10, 50, 20, 46, 34);
    }

    private static void Snake(Sketch s)
    {
        using var p = new SKPath();
        p.MoveTo(-44, 30); p.CubicTo(-20, 50, -10, 0, 10, 20); p.CubicTo(30, 40, 40, 0, 20, -14); p.CubicTo(10, -24, -10, -20, -14, -32);
        // One open path is stroked three times with the same paint, from wide to narrow: ink at
        // 16, green at 11, gold at 3. That leaves 2.5 units of ink on either side as an outline;
        // in another order the wide stroke would hide the others.
        using var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, Color = Palette.Ink };
        s.Canvas.DrawPath(p, st);
        st.StrokeWidth = 11; st.Color = new SKColor(0x6B, 0x8E, 0x23);
        s.Canvas.DrawPath(p, st);
        // The dash is set only for this last pass, since it would break up the body strokes as
        // well.
        st.StrokeWidth = 3; st.Color = Gold; st.PathEffect = SKPathEffect.CreateDash([4, 7], 0);
        s.Canvas.DrawPath(p, st);
        // The head covers the end of the path at (-14, -32), so move both together.
        s.Oval(-18, -36, 12, 9, new SKColor(0x6B, 0x8E, 0x23), -20);
        s.Dot(-22, -39, 2.5f); s.Dot(-14, -41, 2.5f);
        s.Curve(2, Red, -28, -34, -34, -34, -38, -30);
    }

    private static void Mountain(Sketch s)
    {
        s.Poly(new SKColor(0x6C, 0x9A, 0x5A), -50, 40, -10, -30, 30, 40);
        s.Poly(new SKColor(0x3E, 0x7A, 0x4C), -20, 40, 20, -44, 50, 40);
        // The snow caps repeat the peaks' points, and their outer corners follow the slopes: the
        // front mountain's left side is at x = 11.9 when y = -27, and the cap has 12. Moving a
        // peak means moving its cap.
        s.Poly(White, 12, -27, 20, -44, 28, -27, 23, -22, 18, -28);
        s.Poly(White, -17, -18, -10, -30, -3, -18, -8, -14);
        for (int i = 0; i < 4; i++) s.Ink(-36 + i * 22, 34, -30 + i * 22, 24, 2);
    }

    private static void Persimmon(Sketch s)
    {
        s.Ink(0, -48, 0, -34, 3);
        s.Oval(-18, -10, 17, 15, Orange); s.Oval(18, -10, 17, 15, Orange); s.Oval(0, 20, 19, 16, Orange);
        // These points are the tops of the three fruits: -10 - 15 = -25 for the upper two and 20 -
        // 16 = 4 for the lower. They must follow any change to the ovals.
        foreach (var (x, y) in new[] { (-18f, -25f), (18f, -25f), (0f, 4f) })
        {
            s.Star(x, y, 8, 3, 4, DeepGreen, 0);
            s.Dot(x - 6, y + 12, 2.5f, White);
        }
        s.Ink(-18, -26, 0, -40, 2.5f); s.Ink(18, -26, 0, -40, 2.5f);
    }

    private static void House(Sketch s)
    {
        s.Box(-36, -4, 36, 40, new SKColor(0xF0, 0xDF, 0xB8));
        using var roof = new SKPath();
        // The eaves reach x = 48 and y = 2, beyond the walls, which end at 36 and begin at -4, so
        // the roof covers the top of the walls.
        roof.MoveTo(-48, 2); roof.QuadTo(-44, -38, 0, -40); roof.QuadTo(44, -38, 48, 2); roof.Close();
        s.Shape(roof, new SKColor(0xE3, 0xB5, 0x4C));
        // Seven lines fan out downwards: the outermost goes from x = 36 at the top to 42 at the
        // eaves, and the middle one stays straight.
        for (int i = -3; i <= 3; i++) s.Curve(2, DarkBrown, i * 12, -36, i * 13, -18, i * 14, 0);
        s.Box(-8, 10, 10, 40, Brown);
        s.Box(-30, 8, -16, 22, Cream); s.Ink(-23, 8, -23, 22, 2); s.Ink(-30, 15, -16, 15, 2);
        s.Box(18, 8, 32, 22, Cream); s.Ink(25, 8, 25, 22, 2); s.Ink(18, 15, 32, 15, 2);
        s.Dot(6, 26, 2);
    }

    private static void Cow(Sketch s)
    {
        // Horns and ears are painted before the head, which hides their inner ends.
        s.Poly(Cream, -30, -30, -44, -44, -36, -24); s.Poly(Cream, 30, -30, 44, -44, 36, -24);
        s.Oval(-34, -18, 12, 7, Brown, -25); s.Oval(34, -18, 12, 7, Brown, 25);
        s.Oval(0, -4, 30, 34, new SKColor(0xB8, 0x7A, 0x42));
        s.Oval(-10, -16, 9, 7, DarkBrown);
        s.Oval(0, 20, 24, 15, Pink);
        s.Dot(-8, 20, 4); s.Dot(8, 20, 4);
        Face(s, -13, -8, 0, 4.5f); Face(s, 13, -8, 0, 4.5f);
        s.Circle(0, 40, 7, Gold); s.Ink(-20, 34, 20, 34, 3);
    }

    private static void Snow(Sketch s)
    {
        s.Circle(0, 18, 26, White); s.Circle(0, -20, 18, White);
        Face(s, -6, -24, 0, 3); Face(s, 6, -24, 0, 3);
        s.Poly(Orange, -2, -18, 2, -18, 12, -15);
        // The brim comes first and the crown overlaps it. The crown's top at -52 lies slightly
        // outside the grid.
        s.Box(-18, -40, 18, -34, Red, 2); s.Box(-11, -52, 11, -38, Red, 2);
        s.Dot(0, 8, 3); s.Dot(0, 20, 3); s.Dot(0, 32, 3);
        s.Ink(-24, 6, -44, -8, 2.5f); s.Ink(24, 6, 44, -8, 2.5f);
        s.Star(-40, 34, 7, 3, 6, LightBlue); s.Star(40, 30, 6, 2.5f, 6, LightBlue);
    }

    private static void Swallow(Sketch s)
    {
        s.Poly(Black, 10, 0, 50, -30, 30, 2, 50, 20);
        s.Poly(Black, -6, -4, 6, -46, 16, -38, 10, -2);
        // The body is painted over the roots of the tail and wing, and the head then covers the
        // front of the body.
        s.Oval(-4, 4, 26, 13, Black, -10);
        s.Oval(-10, 10, 14, 6, White, -10);
        s.Circle(-26, -2, 11, Black);
        s.Oval(-28, 6, 7, 4, Red);
        s.Poly(Gold, -36, -4, -48, 0, -36, 2);
        s.Dot(-28, -5, 2.5f, White);
        s.Box(-8, 20, 24, 26, White, 3); s.Ink(-2, 20, -2, 26, 1.5f);
    }

    private static void Gourd(Sketch s)
    {
        s.Ink(0, -44, 8, -30, 3.5f);
        s.Oval(16, -38, 12, 6, Green, -20);
        s.Circle(0, 6, 40, Cream);
        // Five ribs: the middle one is straight, and the outer ones bend out from 24 at their ends
        // towards a control point at 36, which makes the gourd look round.
        for (int i = -2; i <= 2; i++) s.Curve(2, new SKColor(0xC9, 0xB8, 0x7A), i * 12, -32, i * 18, 6, i * 12, 44);
        s.Curve(3, DeepGreen, -40, 30, -50, 40, -44, 48, -38, 52, -30, 46);
    }

    private static void Treasure(Sketch s)
    {
        s.Box(-40, -6, 40, 40, Brown, 4);
        using var lid = new SKPath();
        // A quadratic curve goes only halfway to its control point: from -6 towards -40 the lid
        // peaks at y = -23, which is why the coins near the middle can sit at about -35.
        lid.MoveTo(-40, -6); lid.QuadTo(0, -40, 40, -6); lid.Close();
        s.Shape(lid, new SKColor(0xA0, 0x64, 0x3C));
        s.Box(-44, -8, 44, 0, Gold, 2); s.Box(-6, -4, 6, 12, Gold, 2); s.Dot(0, 6, 2);
        s.Box(-30, 0, -24, 40, Gold); s.Box(24, 0, 30, 40, Gold);
        s.Circle(-22, -30, 7, Gold); s.Circle(-8, -36, 7, Gold); s.Star(14, -34, 10, 4, 4, White, 0); s.Circle(30, -24, 6, Gold);
    }

    private static void Flower(Sketch s)
    {
        s.Ink(0, 10, 0, 48, 4);
        s.Oval(-12, 34, 12, 6, Green, -30); s.Oval(12, 28, 12, 6, Green, 30);
        for (int i = 0; i < 6; i++)
        {
            // Six petals stand 60 degrees apart on a circle of radius 20 around (0, -12). Each
            // oval is turned by the same angle, so its long side points outwards.
            var a = i * 60f * MathF.PI / 180f;
            s.Oval(20 * MathF.Cos(a), -12 + 20 * MathF.Sin(a), 14, 10, i % 2 == 0 ? Pink : new SKColor(0xE8, 0x5D, 0x9A), i * 60);
        }
        // The petals reach in to 20 - 14 = 6 units from the middle, so this disc of radius 11
        // covers their inner ends.
        s.Circle(0, -12, 11, Gold);
        s.Dot(-4, -14, 2); s.Dot(4, -14, 2);
    }

    private static void Frog(Sketch s)
    {
        var g = new SKColor(0x5C, 0xC2, 0x4E);
        // Painted from back to front: feet, body, eye bulges, then the whites of the eyes.
        s.Oval(-28, 30, 16, 8, g); s.Oval(28, 30, 16, 8, g);
        s.Oval(0, 10, 38, 28, g);
        s.Circle(-20, -20, 14, g); s.Circle(20, -20, 14, g);
        s.Circle(-20, -22, 8, White); s.Circle(20, -22, 8, White);
        // Both pupils are 2 units right of their eye's centre, so the frog looks to one side;
        // mirrored values would make it squint.
        s.Dot(-18, -22, 4); s.Dot(22, -22, 4);
        s.Curve(3, Palette.Ink, -18, 6, 0, 18, 18, 6);
        s.Oval(0, 22, 16, 8, new SKColor(0xD8, 0xF0, 0x9A));
        s.Dot(-28, 6, 4, Pink); s.Dot(28, 6, 4, Pink);
    }

    private static void RainCloud(Sketch s)
    {
        s.Circle(-20, -10, 18, White); s.Circle(4, -20, 22, White); s.Circle(26, -8, 16, White);
        // The box covers the lower curves of the three puffs and gives the cloud a flat base.
        s.Box(-34, -8, 38, 8, White, 8);
        foreach (var (x, y) in new[] { (-26f, 26f), (-8f, 34f), (10f, 24f), (28f, 36f), (-16f, 46f), (20f, 48f) })
        {
            using var p = new SKPath();
            // A drop is 13 units tall, from y - 9 to y + 4, with its point up. The control points
            // at 6 to either side give a width of only about 6.
            p.MoveTo(x, y - 9); p.QuadTo(x + 6, y, x, y + 4); p.QuadTo(x - 6, y, x, y - 9); p.Close();
            s.Shape(p, Blue);
        }
    }

    private static void River(Sketch s)
    {
        s.Oval(0, 6, 48, 34, LightBlue);
        // Four copies of one ripple, each 4 units right of and 10 below the last: the first starts
        // at (-34, -8), the fourth at (-22, 22).
        for (int i = 0; i < 4; i++) s.Curve(2.5f, Blue, -34 + i * 4, -8 + i * 10, -20 + i * 4, -14 + i * 10, -6 + i * 4, -8 + i * 10, 8 + i * 4, -2 + i * 10, 22 + i * 4, -8 + i * 10);
        s.Oval(-30, 30, 10, 6, Grey); s.Oval(34, 22, 8, 5, Grey);
        s.Ink(-42, -20, -38, -36, 3); s.Oval(-38, -38, 3, 7, Brown);
        s.Ink(40, -12, 42, -30, 3); s.Oval(42, -32, 3, 7, Brown);
    }

    private static void Rabbit(Sketch s)
    {
        // The pink inner ears share the centre and tilt of the white ones, so both pairs have to
        // move together.
        s.Oval(-12, -30, 8, 20, White, -10); s.Oval(12, -30, 8, 20, White, 10);
        s.Oval(-12, -30, 4, 14, Pink, -10); s.Oval(12, -30, 4, 14, Pink, 10);
        s.Oval(0, 30, 26, 18, White);
        // The head follows the ears and the body and hides where they meet it.
        s.Circle(0, 2, 24, White);
        Face(s, -9, -2, 0, 4); Face(s, 9, -2, 0, 4);
        s.Poly(Pink, -4, 6, 4, 6, 0, 10);
        s.Ink(0, 10, 0, 14, 2); s.Curve(2, Palette.Ink, -6, 16, -3, 18, 0, 14, 3, 18, 6, 16);
        s.Dot(-16, 8, 4, Pink); s.Dot(16, 8, 4, Pink);
        s.Ink(-10, 10, -28, 6, 1.5f); s.Ink(10, 10, 28, 6, 1.5f);
    }

    private static void Turtle(Sketch s)
    {
        var skin = new SKColor(0x9C, 0xC5, 0x5A);
        // Legs and head go before the shell, so that only their outer ends show.
        s.Oval(-30, 24, 10, 7, skin); s.Oval(30, 24, 10, 7, skin); s.Oval(-30, -10, 10, 7, skin); s.Oval(30, -10, 10, 7, skin);
        s.Circle(0, -34, 12, skin); Face(s, -4, -36, 0, 2.5f); Face(s, 4, -36, 0, 2.5f);
        s.Oval(0, 8, 34, 28, new SKColor(0x3E, 0x7A, 0x4C));
        s.Poly(new SKColor(0x6C, 0xA6, 0x4B), -10, -6, 10, -6, 16, 8, 10, 22, -10, 22, -16, 8);
        // Each of the six lines starts at a corner of the hexagon above and runs towards the
        // shell's rim, so a changed corner needs its line changed too.
        s.Ink(-10, -6, -22, -14, 2); s.Ink(10, -6, 22, -14, 2); s.Ink(-10, 22, -22, 30, 2); s.Ink(10, 22, 22, 30, 2);
        s.Ink(-16, 8, -34, 8, 2); s.Ink(16, 8, 34, 8, 2);
    }

    private static void Palace(Sketch s)
    {
        // Built from the ground up: each roof is painted after the wall below it, and the upper
        // wall stands on the lower roof's ridge at y = -8.
        s.Box(-40, 14, 40, 44, new SKColor(0xE7, 0x1D, 0x36));
        s.Box(-30, 20, -20, 44, Gold); s.Box(20, 20, 30, 44, Gold); s.Box(-8, 24, 8, 44, DarkBrown);
        using var roof = new SKPath();
        roof.MoveTo(-50, 14); roof.QuadTo(-30, 4, -28, -8); roof.LineTo(28, -8); roof.QuadTo(30, 4, 50, 14); roof.Close();
        s.Shape(roof, new SKColor(0x2E, 0xC4, 0xB6));
        s.Box(-22, -24, 22, -8, new SKColor(0xE7, 0x1D, 0x36));
        using var top = new SKPath();
        // The upper eaves at y = -22 overlap the wall that starts at -24, which leaves no gap
        // under the roof.
        top.MoveTo(-36, -22); top.QuadTo(-20, -28, -18, -38); top.LineTo(18, -38); top.QuadTo(20, -28, 36, -22); top.Close();
        s.Shape(top, new SKColor(0x2E, 0xC4, 0xB6));
        s.Circle(-40, -40, 5, White); s.Circle(-34, -30, 3, White); s.Circle(42, -34, 4, White);
    }

    private static void Wave(Sketch s)
    {
        for (int row = 0; row < 3; row++)
        {
            // Rows at y = -24, 0 and 24, from the light one at the back to the dark one in front.
            var y = -24 + row * 24f;
            using var p = new SKPath();
            p.MoveTo(-50, y + 20);
            for (int i = 0; i < 4; i++)
            {
                var x = -50 + i * 25f;
                // One crest: the first curve climbs to x + 16, and the second has its control
                // point back at x + 10, which makes the crest curl over. Four crests of 25 units
                // fill the width exactly from -50 to 50.
                p.QuadTo(x + 6, y - 6, x + 16, y + 2);
                p.QuadTo(x + 10, y + 8, x + 25, y + 12);
            }
            p.LineTo(50, y + 24); p.LineTo(-50, y + 24); p.Close();
            s.Shape(p, row switch { 0 => LightBlue, 1 => Blue, _ => new SKColor(0x13, 0x5D, 0x8C) });
        }
        s.Circle(-30, -40, 4, White); s.Circle(10, -44, 3, White);
    }

    private static void Fish(Sketch s)
    {
        // The tail is painted before the body, which covers its root; the fish faces left.
        s.Poly(Orange, 26, 0, 48, -20, 44, 0, 48, 20);
        s.Oval(-4, 0, 34, 22, new SKColor(0xFF, 0x9F, 0x1C));
        s.Poly(Orange, -6, -20, 8, -34, 14, -18);
        // Three equal arcs, 9 units apart, mark the scales.
        for (int i = 0; i < 3; i++) s.Curve(2, Palette.Ink, -2 + i * 9, -12, 4 + i * 9, 0, -2 + i * 9, 12);
        s.Circle(-24, -4, 6, White); s.Dot(-25, -4, 3);
        s.Curve(2, Palette.Ink, -36, 6, -32, 10, -28, 8);
        s.Circle(-44, -26, 4, LightBlue); s.Circle(-38, -38, 3, LightBlue);
    }

    private static void Deer(Sketch s)
    {
        var fur = new SKColor(0xC6, 0x8A, 0x4E);
        // The legs begin at y = 16 inside the body, whose lower edge reaches 28, so the body
        // painted next hides their tops.
        foreach (var x in new[] { -22f, -12f, 14f, 24f }) s.Box(x - 3, 16, x + 3, 48, fur);
        s.Oval(0, 12, 30, 16, fur);
        s.Dot(-8, 8, 3, Cream); s.Dot(6, 14, 3, Cream); s.Dot(14, 6, 3, Cream);
        s.Poly(fur, -22, 4, -32, -22, -20, -24, -12, 2);
        s.Oval(-30, -26, 11, 9, fur);
        s.Oval(-24, -36, 6, 3, fur, 40);
        s.Dot(-34, -28, 2.5f); s.Dot(-40, -24, 2.5f);
        // Two antlers of two strokes each; the second stroke starts on or near the first, about
        // halfway up, so move them together.
        s.Ink(-30, -34, -36, -48, 2.5f); s.Ink(-34, -42, -42, -46, 2.5f); s.Ink(-26, -34, -20, -48, 2.5f); s.Ink(-22, -42, -14, -46, 2.5f);
    }

    private static void Robe(Sketch s)
    {
        using var p = new SKPath();
        // The outline runs clockwise from the left of the collar: right sleeve, hem, then the left
        // side with the same points and x negated.
        p.MoveTo(-14, -40); p.LineTo(14, -40); p.LineTo(50, -20); p.QuadTo(40, 0, 20, -8); p.LineTo(28, 44); p.LineTo(-28, 44); p.LineTo(-20, -8); p.QuadTo(-40, 0, -50, -20); p.Close();
        s.Shape(p, new SKColor(0xF7, 0xE8, 0xFF));
        s.Poly(new SKColor(0x95, 0xD5, 0xB2), -14, -40, 0, -20, 14, -40);
        s.Box(-24, 4, 24, 12, Pink, 3);
        s.Curve(3, new SKColor(0x5B, 0x8F, 0xF9), -48, -22, -30, -14, -24, -30, -18, -44, -4, -46);
        // The same ribbon as the line before with x negated; change both to keep the robe even.
        s.Curve(3, new SKColor(0x5B, 0x8F, 0xF9), 48, -22, 30, -14, 24, -30, 18, -44, 4, -46);
        s.Star(-10, 28, 6, 2.5f, 5, Gold); s.Star(12, 24, 5, 2, 5, Gold); s.Star(0, 38, 4, 2, 5, Gold);
    }

    private static void Axe(Sketch s)
    {
        s.Box(-5, -40, 5, 48, Brown, 3);
        s.Ink(-2, -20, 2, -10, 1.5f); s.Ink(2, 10, -2, 22, 1.5f);
        using var head = new SKPath();
        // The blade starts at x = 4 and the handle ends at 5, so the two overlap and no gap shows
        // between them.
        head.MoveTo(4, -40); head.LineTo(24, -44); head.QuadTo(48, -28, 40, -2); head.LineTo(24, -12); head.LineTo(4, -14); head.Close();
        s.Shape(head, Gold);
        s.Curve(2, White, 38, -36, 44, -24, 38, -8);
        s.Star(-26, -30, 8, 3, 4, Gold, 0); s.Star(-30, 10, 6, 2.5f, 4, Gold, 0);
    }

    private static void Millstone(Sketch s)
    {
        // Each stone is made to look solid by a box with an oval of the same half width centred on
        // its top edge: 44 units for the lower stone and 34 for the upper. The lower one also has
        // an oval at its foot.
        s.Oval(0, 24, 44, 16, Grey);
        s.Box(-44, 6, 44, 24, Grey);
        s.Oval(0, 6, 44, 16, new SKColor(0xB8, 0xB8, 0xC4));
        s.Box(-34, -14, 34, 4, new SKColor(0xA8, 0xA8, 0xB4));
        s.Oval(0, -14, 34, 12, new SKColor(0xC7, 0xC7, 0xD1));
        s.Circle(-10, -14, 5, DarkBrown);
        s.Box(26, -40, 34, -14, Brown, 3); s.Box(20, -46, 46, -38, Brown, 3);
        for (int i = 0; i < 5; i++) s.Dot(-30 + i * 14, 28, 2.5f, White);
    }

    private static void Salt(Sketch s)
    {
        s.Oval(0, 20, 44, 24, new SKColor(0x8B, 0x4C, 0x2A));
        s.Oval(0, 8, 40, 12, new SKColor(0xB0, 0x72, 0x48));
        s.Poly(White, -32, 8, 0, -30, 32, 8);
        // A fixed seed puts the grains in the same places in each picture, independent of the
        // caller's random stream. Changing the seed, the count or the order of the x and y draws
        // rearranges them.
        var rng = new SeededRandom(7);
        for (int i = 0; i < 14; i++)
        {
            var x = rng.Range(-24, 24); var y = rng.Range(-16, 6);
            s.Box(x - 2.5f, y - 2.5f, x + 2.5f, y + 2.5f, new SKColor(0xE8, 0xF4, 0xFA));
        }
        s.Box(-44, -44, -34, -34, White); s.Box(36, -40, 44, -32, White); s.Box(30, -20, 36, -14, White);
    }

    private static void Boat(Sketch s)
    {
        s.Ink(0, -46, 0, 10, 3.5f);
        // The sails stop 2 units either side of the middle, which leaves the mast visible between
        // them.
        s.Poly(Cream, 2, -44, 38, 4, 2, 4);
        s.Poly(White, -2, -36, -30, 4, -2, 4);
        using var hull = new SKPath();
        // The hull's top edge is at y = 10, where the mast ends, so it is painted afterwards to
        // cover the mast's foot.
        hull.MoveTo(-48, 10); hull.LineTo(48, 10); hull.QuadTo(36, 34, 20, 34); hull.LineTo(-20, 34); hull.QuadTo(-36, 34, -48, 10); hull.Close();
        s.Shape(hull, new SKColor(0xB0, 0x8D, 0x57));
        s.Ink(-36, 20, 36, 20, 2);
        s.Curve(3, Blue, -50, 44, -38, 38, -26, 44, -14, 50, -2, 44, 10, 38, 22, 44, 34, 50, 46, 44);
    }

    private static void PorridgeBowl(Sketch s)
    {
        s.Curve(2.5f, Grey, -16, -26, -22, -36, -16, -46); s.Curve(2.5f, Grey, 0, -26, 6, -36, 0, -46); s.Curve(2.5f, Grey, 16, -26, 10, -36, 16, -46);
        // A full oval for the opening; the bowl's straight upper edge at y = -12 runs through its
        // middle, so the bowl hides the front half and only the back half shows.
        s.Oval(0, -12, 42, 12, new SKColor(0x8E, 0x1F, 0x2A));
        using var p = new SKPath();
        p.MoveTo(-42, -12); p.QuadTo(-40, 30, 0, 32); p.QuadTo(40, 30, 42, -12); p.Close();
        s.Shape(p, new SKColor(0xF6, 0xE7, 0xCB));
        s.Box(-16, 30, 16, 40, new SKColor(0xF6, 0xE7, 0xCB), 3);
        // Painted after the bowl, because they lie across its edge and would be half covered
        // otherwise.
        s.Circle(-14, -13, 5, White); s.Circle(4, -11, 5, White); s.Circle(20, -14, 4, White);
        s.Curve(2.5f, new SKColor(0x3F, 0x88, 0xC5), -30, 4, -18, 12, -6, 4, 6, -4, 18, 4, 24, 8, 30, 4);
    }

    private static void Chestnut(Sketch s)
    {
        using var p = new SKPath();
        // Four curves from the tip at the top and back, with the left side mirroring the right.
        p.MoveTo(0, -42); p.QuadTo(40, -20, 36, 14); p.QuadTo(30, 40, 0, 40); p.QuadTo(-30, 40, -36, 14); p.QuadTo(-40, -20, 0, -42); p.Close();
        s.Shape(p, new SKColor(0x8B, 0x4C, 0x2A));
        s.Oval(0, 26, 30, 12, new SKColor(0xD9, 0xB3, 0x82));
        s.Curve(2.5f, Cream, -18, -20, -24, -4, -18, 8);
        Face(s, -10, 4, 0, 3.5f); Face(s, 10, 4, 0, 3.5f);
        s.Curve(2.5f, Palette.Ink, -6, 14, 0, 18, 6, 14);
    }

    private static void Stone(Sketch s)
    {
        s.Oval(-18, 18, 22, 16, Grey, 10);
        s.Oval(18, 20, 20, 14, new SKColor(0xB8, 0xA8, 0x96), -8);
        // The third stone goes last so that it rests on the two below it.
        s.Oval(0, -10, 22, 17, new SKColor(0xD8, 0x6A, 0x3A));
        s.Curve(2, Gold, -10, -16, -4, -20, 2, -16); s.Curve(2, Gold, 4, -6, 10, -10, 14, -6);
        s.Curve(2.5f, Red, -10, -34, -14, -42, -8, -48); s.Curve(2.5f, Red, 8, -34, 12, -42, 6, -48);
        s.Dot(-24, 14, 2, White); s.Dot(22, 16, 2, White);
    }

    private static void Pine(Sketch s)
    {
        s.Box(-6, 24, 6, 48, Brown);
        // The tiers go from the bottom up, each covering the tip of the one below: the lowest tip
        // is at -4 and the next base at 8, then -24 and -12.
        s.Poly(DeepGreen, -40, 28, 0, -4, 40, 28);
        s.Poly(new SKColor(0x35, 0x82, 0x6E), -32, 8, 0, -24, 32, 8);
        s.Poly(DeepGreen, -22, -12, 0, -46, 22, -12);
        s.Dot(-14, 20, 3, White); s.Dot(16, 2, 3, White); s.Dot(-6, -20, 3, White);
    }

    private static void Mask(Sketch s)
    {
        s.Oval(0, 0, 38, 46, new SKColor(0xF6, 0xE7, 0xCB));
        // Brows and eyes are mirrored pairs of curves, the second of each being the first with x
        // negated.
        s.Curve(4, Palette.Ink, -26, -20, -16, -30, -6, -22); s.Curve(4, Palette.Ink, 26, -20, 16, -30, 6, -22);
        s.Curve(3.5f, Palette.Ink, -24, -8, -15, -14, -6, -8); s.Curve(3.5f, Palette.Ink, 24, -8, 15, -14, 6, -8);
        s.Dot(-22, 10, 7, Red); s.Dot(22, 10, 7, Red);
        s.Poly(new SKColor(0xE0, 0xC8, 0xA0), -4, -4, 4, -4, 6, 12, -6, 12);
        using var mouth = new SKPath();
        // Both curves join the same corners at y = 20. With controls at 40 and 28 they reach 30
        // and 24 in the middle, so the smile is 6 units thick there.
        mouth.MoveTo(-18, 20); mouth.QuadTo(0, 40, 18, 20); mouth.QuadTo(0, 28, -18, 20); mouth.Close();
        s.Shape(mouth, Red);
        s.Curve(3, Palette.Ink, -30, -36, 0, -50, 30, -36);
    }

    private static void Radish(Sketch s)
    {
        // The leaves are first, so the root covers their lower ends.
        s.Oval(-12, -36, 8, 16, Green, -25); s.Oval(0, -40, 7, 16, DeepGreen); s.Oval(12, -36, 8, 16, Green, 25);
        using var p = new SKPath();
        p.MoveTo(-22, -20); p.QuadTo(-26, 20, 0, 48); p.QuadTo(26, 20, 22, -20); p.QuadTo(0, -28, -22, -20); p.Close();
        s.Shape(p, White);
        using var top = new SKPath();
        // The green shoulder repeats the root's upper edge, from (-22, -20) through (0, -28) to
        // (22, -20), and lies over it. A change to that edge must be made in both paths.
        top.MoveTo(-22, -20); top.QuadTo(0, -28, 22, -20); top.QuadTo(24, -8, 20, 0); top.QuadTo(0, -6, -20, 0); top.QuadTo(-24, -8, -22, -20); top.Close();
        s.Shape(top, new SKColor(0xB5, 0xE0, 0x8A));
        s.Ink(-12, 12, -6, 14, 2); s.Ink(10, 22, 4, 24, 2); s.Ink(-6, 32, 0, 34, 2);
        Face(s, -7, 4, 0, 2.5f); Face(s, 7, 4, 0, 2.5f);
    }
}

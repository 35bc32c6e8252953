using PemiLumo.Engine;
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The warm picture-book colours every screen draws with.</summary>
public static class ArtPalette
{
    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE4);
    public static readonly SKColor Butter = new(0xFF, 0xE8, 0xB0);
    public static readonly SKColor Peach = new(0xFF, 0xC9, 0x9E);
    public static readonly SKColor Apricot = new(0xFF, 0xA8, 0x6B);
    public static readonly SKColor Coral = new(0xF2, 0x7D, 0x6A);
    public static readonly SKColor Honey = new(0xF7, 0xB5, 0x38);
    public static readonly SKColor Leaf = new(0x8C, 0xC0, 0x84);
    public static readonly SKColor Sky = new(0x9E, 0xD8, 0xF2);
    public static readonly SKColor Cocoa = new(0x6B, 0x4A, 0x3A);
    public static readonly SKColor Dusk = new(0x4A, 0x45, 0x82);
    public static readonly SKColor Moon = new(0xFF, 0xEC, 0xA8);
    public static readonly SKColor Shadow = new(0x5A, 0x3A, 0x22, 0x55);

    /// <summary>The same colour for the engine's UI (tints, text colours).</summary>
    public static Color ToColor(this SKColor c) => Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);

    /// <summary>The colour made lighter (amount &gt; 0) or darker (amount &lt; 0), alpha kept.</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        static byte Mix(byte v, float a) => (byte)Math.Clamp(a >= 0 ? v + (255 - v) * a : v * (1 + a), 0, 255);
        return new SKColor(Mix(c.Red, amount), Mix(c.Green, amount), Mix(c.Blue, amount), c.Alpha);
    }
}

using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>A visible UI element: adds draw commands for its rect and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it (and what is behind it is then not hit).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by controls (button tints), kept apart from <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Adds this graphic's commands; <paramref name="alpha"/> is the product of the groups above.</summary>
    internal abstract void Populate(DrawContext ctx, float alpha);

    /// <summary>Whether a canvas point is on this graphic.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => RectTransform.WorldRect.Contains(canvasPoint);

    protected Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }
}

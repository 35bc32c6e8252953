namespace PemiLumo.Engine;

/// <summary>A texture shown as it is, with a UV rect (0..1) choosing the part (camera frames, pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 of its size, origin top-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    internal override void Populate(DrawContext ctx, float alpha)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var t = Texture;
        ctx.List.Add(new DrawCommand
        {
            Kind = t == null ? DrawKind.Rect : DrawKind.Texture,
            Bounds = ctx.ToScreen(RectTransform.WorldRect),
            Color = color,
            Texture = t,
            Source = t == null ? default : new Rect(UvRect.X * t.Width, UvRect.Y * t.Height, UvRect.Width * t.Width, UvRect.Height * t.Height),
            CornerRadius = CornerRadius * ctx.Scale * RectTransform.WorldScale.X,
            Rotation = RectTransform.Rotation,
            Clip = ctx.Clip,
        });
    }
}

namespace PemiLumo.Engine;

/// <summary>A rectangle filled with a colour or a sprite, optionally with rounded corners or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shortcut: the whole texture as the sprite.</summary>
    public Texture2D? Texture
    {
        get => Sprite?.Texture;
        set => Sprite = value == null ? null : Sprite.Whole(value);
    }

    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Share of the width drawn, from the left (progress bars).</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    internal override void Populate(DrawContext ctx, float alpha)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0 || _fill <= 0) return;
        var rect = RectTransform.WorldRect;
        var source = Sprite?.Region ?? default;
        if (PreserveAspect && Sprite is { } sp && sp.Region.Height > 0 && rect.Height > 0)
        {
            var aspect = sp.Region.Width / sp.Region.Height;
            var w = Math.Min(rect.Width, rect.Height * aspect);
            var h = w / aspect;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        if (_fill < 1f)
        {
            rect = rect with { Width = rect.Width * _fill };
            source = source with { Width = source.Width * _fill };
        }
        var screen = ctx.ToScreen(rect);
        ctx.List.Add(new DrawCommand
        {
            Kind = Sprite == null ? DrawKind.Rect : DrawKind.Texture,
            Bounds = screen,
            Color = color,
            Texture = Sprite?.Texture,
            Source = source,
            CornerRadius = CornerRadius * ctx.Scale * RectTransform.WorldScale.X,
            Rotation = RectTransform.Rotation,
            Clip = ctx.Clip,
        });
    }
}

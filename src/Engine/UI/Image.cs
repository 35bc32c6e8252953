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

    /// <summary>Simple (stretched) or sliced by the sprite's <see cref="Engine.Sprite.Border"/>; a sliced image that is
    /// rotated, partly filled or keeps its aspect draws simple.</summary>
    public ImageType Type { get; set; }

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
        if (Type == ImageType.Sliced && Sprite is { Border: var border } && border != default && _fill >= 1f && !PreserveAspect
            && RectTransform.Rotation == 0)
        {
            AddSlices(ctx, screen, Sprite.Texture, source, border, ctx.Scale * RectTransform.WorldScale.X, color);
            return;
        }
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

    /// <summary>
    /// Up to nine texture commands: corners at border size, edges stretched along one axis, the middle along both.
    /// Borders wider than the rectangle shrink in proportion so the pieces still meet.
    /// </summary>
    private static void AddSlices(DrawContext ctx, Rect screen, Texture2D texture, Rect source, System.Numerics.Vector4 border,
        float scale, Color color)
    {
        float left = border.X * scale, bottom = border.Y * scale, right = border.Z * scale, top = border.W * scale;
        if (left + right > screen.Width && left + right > 0)
        {
            var k = screen.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (top + bottom > screen.Height && top + bottom > 0)
        {
            var k = screen.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }
        Span<float> sx = [source.X, source.X + border.X, source.XMax - border.Z, source.XMax];
        Span<float> sy = [source.Y, source.Y + border.W, source.YMax - border.Y, source.YMax];
        Span<float> dx = [screen.X, screen.X + left, screen.XMax - right, screen.XMax];
        Span<float> dy = [screen.Y, screen.Y + top, screen.YMax - bottom, screen.YMax];
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
            {
                var bounds = new Rect(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]);
                var piece = new Rect(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                if (bounds.Width <= 0 || bounds.Height <= 0 || piece.Width <= 0 || piece.Height <= 0) continue;
                ctx.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Texture,
                    Bounds = bounds,
                    Color = color,
                    Texture = texture,
                    Source = piece,
                    Clip = ctx.Clip,
                });
            }
    }
}

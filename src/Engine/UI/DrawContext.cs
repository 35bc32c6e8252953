namespace PemiLumo.Engine;

/// <summary>Converts canvas rects to window pixels while graphics add their draw commands.</summary>
internal sealed class DrawContext
{
    public DrawList List = null!;
    public float Scale;
    public float OffsetX, OffsetY;
    public Rect? Clip;

    public Rect ToScreen(Rect canvas) => new(
        OffsetX + canvas.X * Scale,
        OffsetY + (Screen.DesignHeight - canvas.YMax) * Scale,
        canvas.Width * Scale,
        canvas.Height * Scale);
}

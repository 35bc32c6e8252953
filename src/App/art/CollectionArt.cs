using PemiLumo.Art.Characters;
using SkiaSharp;

namespace PemiLumo.Art;

/// <summary>The story collection's pictures: the recording folders' three faces, the activity marks of a read book, and the cover shown for a book without a thumbnail.</summary>
public static class CollectionArt
{
    public const int FOLDER_WIDTH = 190, FOLDER_HEIGHT = 104;
    public const int MARK_SIZE = 44;
    public const int HOST_SIZE = 116;
    public const float CARD_SHADOW = 5f;

    public enum FolderLook { Empty, Recorded, Chosen }

    public enum Activity { Listen, Together }

    public static readonly SKColor RecordedFace = ArtPalette.Sky;
    public static readonly SKColor ChosenFace = ArtPalette.Honey;
    static readonly SKColor Inactive = new(0xCF, 0xC4, 0xB8);

    /// <summary>Every picture of the screen, drawn on a worker while the scene is built.</summary>
    public sealed record Pictures(
        ArtPixels Background, SlicedArt Card, ArtPixels[] Folders, ArtPixels ListenOn, ArtPixels ListenOff,
        ArtPixels TogetherOn, ArtPixels TogetherOff, ArtPixels NoThumbnail, ArtPixels Pemi, ArtPixels Lumo);

    public static Pictures Draw(int thumbnailWidth, int thumbnailHeight) => new(
        BackgroundArt.Gradient(640, 400, ArtPalette.Cream, ArtPalette.Butter),
        PanelArt.SlicedPanel(24, SKColors.White, ArtPalette.Peach, 3f, CARD_SHADOW),
        [Folder(FolderLook.Empty), Folder(FolderLook.Recorded), Folder(FolderLook.Chosen)],
        Mark(Activity.Listen, true), Mark(Activity.Listen, false), Mark(Activity.Together, true), Mark(Activity.Together, false),
        NoThumbnail(thumbnailWidth, thumbnailHeight),
        CharacterArt.Pixels(HostCharacter.Pemi, CharacterPose.Smile, HOST_SIZE),
        CharacterArt.Pixels(HostCharacter.Lumo, CharacterPose.Smile, HOST_SIZE));

    /// <summary>A recording slot as a folder with a tab: dashed and pale when empty, blue with a play mark when recorded, honey with a tick when chosen.</summary>
    public static ArtPixels Folder(FolderLook look) => ArtPixels.Render(FOLDER_WIDTH, FOLDER_HEIGHT, canvas =>
    {
        float w = FOLDER_WIDTH, h = FOLDER_HEIGHT, r = 16;
        var body = new SKRect(4, 18, w - 4, h - 4);
        var tab = new SKRect(12, 6, 78, 30);
        var face = look switch { FolderLook.Recorded => RecordedFace, FolderLook.Chosen => ChosenFace, _ => ArtPalette.Cream };
        using var fill = new SKPaint { IsAntialias = true, Color = face };
        using var edge = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = look == FolderLook.Chosen ? 5 : 3,
            Color = look == FolderLook.Empty ? ArtPalette.Peach : ArtPalette.Shade(face, -0.3f),
            PathEffect = look == FolderLook.Empty ? SKPathEffect.CreateDash([10, 7], 0) : null,
        };
        canvas.DrawRoundRect(tab, 8, 8, fill);
        canvas.DrawRoundRect(tab, 8, 8, edge);
        canvas.DrawRoundRect(body, r, r, fill);
        canvas.DrawRoundRect(body, r, r, edge);
        if (look == FolderLook.Empty) return;
        // The badge sits in the top right corner, clear of the icon row.
        var centre = new SKPoint(w - 30, 40);
        using var badge = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawCircle(centre, 15, badge);
        using var glyph = new SKPaint
        {
            IsAntialias = true, Color = ArtPalette.Shade(face, -0.35f), StrokeWidth = 4,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        using var path = new SKPath();
        if (look == FolderLook.Recorded)
        {
            path.MoveTo(centre.X - 4, centre.Y - 7);
            path.LineTo(centre.X + 7, centre.Y);
            path.LineTo(centre.X - 4, centre.Y + 7);
            path.Close();
        }
        else
        {
            glyph.Style = SKPaintStyle.Stroke;
            path.MoveTo(centre.X - 7, centre.Y);
            path.LineTo(centre.X - 2, centre.Y + 5);
            path.LineTo(centre.X + 7, centre.Y - 6);
        }
        canvas.DrawPath(path, glyph);
    });

    /// <summary>The mark of an activity done with a book (coloured) or not done (grey): headphones for listening, an open book for reading together.</summary>
    public static ArtPixels Mark(Activity activity, bool done) => ArtPixels.Render(MARK_SIZE, MARK_SIZE, canvas =>
    {
        float s = MARK_SIZE;
        var colour = done ? (activity == Activity.Listen ? ArtPalette.Apricot : ArtPalette.Leaf) : Inactive;
        using var disc = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawCircle(s / 2, s / 2, s / 2 - 1, disc);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = s * 0.08f, StrokeCap = SKStrokeCap.Round };
        if (activity == Activity.Listen)
        {
            ink.Style = SKPaintStyle.Stroke;
            canvas.DrawArc(new SKRect(s * 0.25f, s * 0.24f, s * 0.75f, s * 0.74f), 180, 180, false, ink);
            ink.Style = SKPaintStyle.Fill;
            canvas.DrawRoundRect(new SKRect(s * 0.2f, s * 0.48f, s * 0.34f, s * 0.72f), 3, 3, ink);
            canvas.DrawRoundRect(new SKRect(s * 0.66f, s * 0.48f, s * 0.8f, s * 0.72f), 3, 3, ink);
            return;
        }
        ink.Style = SKPaintStyle.Stroke;
        using var book = new SKPath();
        book.MoveTo(s * 0.5f, s * 0.34f);
        book.QuadTo(s * 0.34f, s * 0.26f, s * 0.2f, s * 0.32f);
        book.LineTo(s * 0.2f, s * 0.7f);
        book.QuadTo(s * 0.34f, s * 0.64f, s * 0.5f, s * 0.72f);
        book.QuadTo(s * 0.66f, s * 0.64f, s * 0.8f, s * 0.7f);
        book.LineTo(s * 0.8f, s * 0.32f);
        book.QuadTo(s * 0.66f, s * 0.26f, s * 0.5f, s * 0.34f);
        book.LineTo(s * 0.5f, s * 0.72f);
        canvas.DrawPath(book, ink);
    });

    /// <summary>A plain cover with a closed book drawn on it, for a book whose thumbnail is missing or cannot be read.</summary>
    public static ArtPixels NoThumbnail(int width, int height) => ArtPixels.Render(width, height, canvas =>
    {
        using var paper = new SKPaint { IsAntialias = true, Color = ArtPalette.Butter };
        canvas.DrawRect(0, 0, width, height, paper);
        float bw = width * 0.46f, bh = height * 0.42f, x = (width - bw) / 2, y = (height - bh) / 2;
        using var cover = new SKPaint { IsAntialias = true, Color = ArtPalette.Peach };
        canvas.DrawRoundRect(new SKRect(x, y, x + bw, y + bh), 6, 6, cover);
        using var spine = new SKPaint { IsAntialias = true, Color = ArtPalette.Apricot };
        canvas.DrawRoundRect(new SKRect(x, y, x + bw * 0.18f, y + bh), 6, 6, spine);
        using var label = new SKPaint { IsAntialias = true, Color = ArtPalette.Cream };
        canvas.DrawRoundRect(new SKRect(x + bw * 0.32f, y + bh * 0.22f, x + bw * 0.86f, y + bh * 0.42f), 4, 4, label);
    });

    /// <summary>A sticker on a round cream badge, so that any sticker reads on either folder colour.</summary>
    public static ArtPixels OnBadge(ArtPixels sticker) => ArtPixels.Render(sticker.Width, sticker.Height, canvas =>
    {
        float r = MathF.Min(sticker.Width, sticker.Height) / 2f;
        using var badge = new SKPaint { IsAntialias = true, Color = ArtPalette.Cream };
        canvas.DrawCircle(sticker.Width / 2f, sticker.Height / 2f, r, badge);
        var info = new SKImageInfo(sticker.Width, sticker.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, sticker.Rgba);
        // The sticker a little smaller than its badge, with a rim of cream round it.
        float inset = r * 0.16f;
        canvas.DrawImage(image, SKRect.Create(inset, inset, sticker.Width - 2 * inset, sticker.Height - 2 * inset),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    });
}

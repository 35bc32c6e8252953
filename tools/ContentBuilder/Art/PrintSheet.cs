using PemiLumo.ContentBuilder.Stories;
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>An A4 portrait page holding one cover with the title and serial printed under it.</summary>
public sealed class PrintSheet(KoreanFont font, CoverPainter covers)
{
    /// <summary>A4 in PDF points.</summary>
    public const float PageWidth = 595.28f, PageHeight = 841.89f;

    /// <summary>Pixel size of the PNG form of the page (150 dpi).</summary>
    public const int PixelWidth = 1240, PixelHeight = 1754;

    private const float CoverWidth = 480, Top = 60;

    /// <summary>Paints the page in point units; the cover is drawn as vectors, so it prints sharp at any size.</summary>
    public void Paint(SKCanvas canvas, Book book)
    {
        canvas.Clear(SKColors.White);
        var scale = CoverWidth / CoverPainter.Width;
        var left = (PageWidth - CoverWidth) / 2;
        canvas.Save();
        canvas.Translate(left, Top);
        canvas.Scale(scale);
        using (var clip = new SKPath())
        {
            clip.AddRect(new SKRect(0, 0, CoverPainter.Width, CoverPainter.Height));
            canvas.ClipPath(clip);
        }
        covers.Paint(canvas, book);
        canvas.Restore();
        var coverBottom = Top + CoverPainter.Height * scale;
        using var ink = new SKPaint { IsAntialias = true, Color = Palette.Ink };
        using var titleFont = new SKFont(font.Bold, 30);
        canvas.DrawText(book.Title, PageWidth / 2, coverBottom + 50, SKTextAlign.Center, titleFont, ink);
        using var serialFont = new SKFont(font.Regular, 16);
        canvas.DrawText(book.Sno, PageWidth / 2, coverBottom + 78, SKTextAlign.Center, serialFont, ink);
    }

    public SKBitmap Render(Book book)
    {
        return Bitmaps.Draw(PixelWidth, PixelHeight, canvas =>
        {
            canvas.Scale(PixelWidth / PageWidth);
            Paint(canvas, book);
        });
    }

    /// <summary>Writes every book as one PDF page; no dates are stored, so the bytes depend on the books only.</summary>
    public void WritePdf(Stream output, IEnumerable<Book> books)
    {
        using var wstream = new SKManagedWStream(output);
        var meta = new SKDocumentPdfMetadata { Title = "PemiLumo books", Creator = "PemiLumo content builder", Producer = "PemiLumo", RasterDpi = 150, EncodingQuality = 101 };
        using var document = SKDocument.CreatePdf(wstream, meta);
        foreach (var book in books)
        {
            var canvas = document.BeginPage(PageWidth, PageHeight);
            Paint(canvas, book);
            document.EndPage();
        }
        document.Close();
    }
}

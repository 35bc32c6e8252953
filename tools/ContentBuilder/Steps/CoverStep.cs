using PemiLumo.ContentBuilder.Art;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// Covers (the recognised page), thumbnails for the common archive and the printable page pictures.
/// Later steps (the page train data) read the staged covers/&lt;bookSno&gt;.png.
/// </summary>
public sealed class CoverStep : IBuildStep
{
    public const int ThumbnailWidth = 300, ThumbnailHeight = 375;

    public string Name => "covers";

    public void Run(BuildContext context)
    {
        var sheet = new PrintSheet(context.Font, context.Covers);
        context.ForEach(context.Books, book =>
        {
            using var cover = context.Covers.Render(book);
            BuildContext.Write(context.ContentPath("covers", book.Sno + ".png"), PngFile.Encode(cover));
            using (var thumb = PngFile.Resize(cover, ThumbnailWidth, ThumbnailHeight))
                BuildContext.Write(Path.Combine(context.CommonTree, book.Sno, book.Sno + ".png"), PngFile.Encode(thumb));
            using var page = sheet.Render(book);
            BuildContext.Write(context.ContentPath("print", book.Sno + ".png"), PngFile.Encode(page));
        });
    }
}

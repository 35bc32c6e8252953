using PemiLumo.ContentBuilder.Art;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>print/books.pdf: every cover on its own A4 page, to print and hold up to a camera.</summary>
public sealed class PrintStep : IBuildStep
{
    public string Name => "print";

    public void Run(BuildContext context)
    {
        var path = context.ContentPath("print", "books.pdf");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        new PrintSheet(context.Font, context.Covers).WritePdf(file, context.Books);
    }
}

/*
 * Draws the vocabulary cards of all books in parallel and writes each as a PNG into its book's
 * archive tree, so it must run before the archive step packs that tree.
 */
using PemiLumo.ContentBuilder.Art;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>The vocabulary card pictures, into each book's archive tree as &lt;cardName&gt;.png.</summary>
public sealed class CardStep : IBuildStep
{
    public string Name => "cards";

    public void Run(BuildContext context) =>
        context.ForEach(context.Books.SelectMany(b => b.Cards.Select(c => (Book: b, Card: c))), item =>
        {
            using var picture = CardPainter.Render(item.Book, item.Card);
            BuildContext.Write(Path.Combine(context.BookTree(item.Book), item.Card.Name + ".png"), PngFile.Encode(picture));
        });
}

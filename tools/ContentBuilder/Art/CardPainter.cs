/*
 * Builds a card as a 480-pixel tile in layers: paper box, then wash and confetti clipped to the
 * tile, then the motif on top. The random stream is seeded from the card's name, so a name keeps
 * its pattern, while the book number picks the colours.
 */
using PemiLumo.ContentBuilder.Stories;
using SkiaSharp;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>Draws the picture of a vocabulary card: the word's motif on a soft framed tile.</summary>
public static class CardPainter
{
    public const int Size = 480;

    public static SKBitmap Render(Book book, VocabularyCard card)
    {
        var rng = new SeededRandom(SeededRandom.SeedFrom(card.Name));
        var palette = Palette.ForBook(book.Number);
        return Bitmaps.Draw(Size, Size, canvas =>
        {
            canvas.Clear(SKColors.Transparent);
            var s = new Sketch(canvas, 6);
            s.Box(8, 8, Size - 8, Size - 8, Palette.Paper, 48);
            canvas.Save();
            using (var clip = new SKPath())
            {
                clip.AddRoundRect(new SKRect(14, 14, Size - 14, Size - 14), 44, 44);
                canvas.ClipPath(clip, antialias: true);
            }
            using (var wash = new SKPaint { Color = palette.Accents[2].WithAlpha(70) })
                canvas.DrawCircle(Size / 2f, Size / 2f + 20, Size * 0.42f, wash);
            // Centres inside the inner square (70 to 410) are skipped, so the confetti stays a
            // border around the motif.
            Confetti.Scatter(canvas, rng, palette, new SKRect(20, 20, Size - 20, Size - 20), 26, 12, 26,
                [new SKRect(70, 70, Size - 70, Size - 70)]);
            // Lifts the clip so that it cannot cut the motif.
            canvas.Restore();
            MotifPainter.Draw(canvas, card.Picture, Size / 2f, Size / 2f + 6, Size * 0.66f);
        });
    }
}

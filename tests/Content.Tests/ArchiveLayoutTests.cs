/*
 * Checks the packaged output of the shared build: the common archive, the archive of each book and
 * the print folder. The tests start from the fixture's first output folder, take the books from
 * the catalog and unzip archives whole into memory through ContentReader. Pictures and title clips
 * are decoded and not just looked up, so a file with the right name but broken bytes fails too.
 * Holiday greetings are checked by entry name alone. The tests only read, so their order does not
 * matter.
 */
using PemiLumo.ContentBuilder.Packaging;
using SkiaSharp;

namespace PemiLumo.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class ArchiveLayoutTests(BuiltContent content)
{
    /// <summary>
    /// Folder names under HOlIDAY/ in the common archive; a holiday that is not listed here is not
    /// checked.
    /// </summary>
    private static readonly string[] HolidayCodes = ["NEWYEAR", "SEOLLAL", "CHILDREN", "CHUSEOK", "CHRISTMAS"];

    /// <summary>
    /// An entry name joined to an unpack folder has to stay below it: "../x" climbs out, "/x" is
    /// absolute, and a backslash is a separator on Windows but part of the name elsewhere.
    /// </summary>
    private static void AssertSafeNames(IEnumerable<string> names) =>
        Assert.All(names, n =>
        {
            Assert.DoesNotContain("..", n);
            Assert.DoesNotContain("\\", n);
            Assert.False(n.StartsWith('/'), n);
        });

    /// <summary>
    /// Decode answers null for bytes it cannot read, so null is turned into a test failure here.
    /// The caller disposes the bitmap.
    /// </summary>
    private static SKBitmap DecodePng(byte[] bytes) => SKBitmap.Decode(bytes) ?? throw new Xunit.Sdk.XunitException("not a PNG");

    [Fact]
    public void Common_archive_holds_each_books_thumbnail_and_title_narrations()
    {
        var entries = ContentReader.Unzip(content.PathOf("archives/PELU.zip"));
        AssertSafeNames(entries.Keys);
        foreach (var book in ContentReader.Catalog(content.Dir).Books)
        {
            // "PELU007" gives "007", so the clips looked up are PELU007/pemi007.mp3 and
            // PELU007/lumo007.mp3.
            var code = book.BookSno.Replace("PELU", "");
            using var thumb = DecodePng(entries[$"{book.BookSno}/{book.BookSno}.png"]);
            Assert.True(thumb.Width >= 200 && thumb.Height > thumb.Width, $"{thumb.Width}x{thumb.Height}");
            foreach (var host in new[] { "pemi", "lumo" })
            {
                var clip = ContentReader.DecodeMp3(entries[$"{book.BookSno}/{host}{code}.mp3"]);
                Assert.InRange(clip.Seconds, 1.5, 15);
                Assert.True(clip.Rms(0, clip.Seconds) > 0.01);
            }
        }
    }

    [Fact]
    public void Common_archive_has_night_and_day_greetings_for_every_holiday()
    {
        var names = ContentReader.Unzip(content.PathOf("archives/PELU.zip")).Keys.ToList();
        foreach (var code in HolidayCodes)
        {
            // The comparison is ordinal, so the folder has to be spelled exactly as here, mixed
            // case included.
            var files = names.Where(n => n.StartsWith($"HOlIDAY/{code}/", StringComparison.Ordinal) && n.EndsWith(".mp3", StringComparison.Ordinal)).ToList();
            Assert.Contains(files, f => Path.GetFileName(f).Contains("pemi"));
            Assert.Contains(files, f => Path.GetFileName(f).Contains("lumo"));
            // One file naming both hosts would satisfy the two checks above, so such a name is
            // refused.
            Assert.DoesNotContain(files, f => Path.GetFileName(f).Contains("pemi") && Path.GetFileName(f).Contains("lumo"));
        }
    }

    [Fact]
    public void Book_archive_holds_its_content_file_and_a_picture_per_card()
    {
        foreach (var book in ContentReader.Catalog(content.Dir).Books)
        {
            var entries = ContentReader.Unzip(content.PathOf(book.Asset.File));
            AssertSafeNames(entries.Keys);
            var data = ContentReader.ReadJson<PeluBookJsonData>(entries[book.BookSno + ".json"]);
            var cards = data.pelubookData.storycardTextList;
            Assert.InRange(cards.Count, 3, 5);
            // A card's name is also its picture's file name; two equal names would share one
            // picture.
            Assert.Equal(cards.Count, cards.Select(c => c.cardName).Distinct().Count());
            foreach (var card in cards)
            {
                Assert.False(string.IsNullOrWhiteSpace(card.cardVoca));
                Assert.False(string.IsNullOrWhiteSpace(card.cardDescription));
                using var picture = DecodePng(entries[card.cardName + ".png"]);
                Assert.True(picture.Width >= 256 && picture.Height >= 256);
            }
            // Nothing else travels in the book archive.
            Assert.Equal(cards.Count + 1, entries.Count);
        }
    }

    [Fact]
    public void Print_folder_has_a4_pdf_with_one_cover_a_page_and_the_covers_as_png()
    {
        var catalog = ContentReader.Catalog(content.Dir);
        // Latin1 maps each byte to one character, so the binary parts of the PDF do not disturb
        // the text searches.
        var pdf = File.ReadAllText(content.PathOf("print/books.pdf"), System.Text.Encoding.Latin1);
        Assert.StartsWith("%PDF-", pdf);
        // The \b keeps the page tree out of the count: in "/Type /Pages" an "s" follows "Page", so
        // there is no word boundary.
        Assert.Equal(catalog.Books.Count, System.Text.RegularExpressions.Regex.Matches(pdf, @"/Type\s*/Page\b").Count);
        // Groups 1 and 2 are the width and height of a page. A4 is 210 x 297 mm, which is 595.28 x
        // 841.89 points.
        var boxes = System.Text.RegularExpressions.Regex.Matches(pdf, @"/MediaBox\s*\[\s*0\s+0\s+([0-9.]+)\s+([0-9.]+)\s*\]");
        Assert.Equal(catalog.Books.Count, boxes.Count);
        Assert.All(boxes, b =>
        {
            // A4 in points, within the rounding of the PDF writer.
            Assert.InRange(double.Parse(b.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 594.5, 596);
            Assert.InRange(double.Parse(b.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 841, 842.5);
        });
        foreach (var book in catalog.Books)
        {
            using var page = DecodePng(File.ReadAllBytes(content.PathOf($"print/{book.BookSno}.png")));
            // A4 has a height to width ratio of 297 / 210 = 1.414.
            Assert.InRange(page.Height / (double)page.Width, 1.40, 1.43);
            Assert.True(File.Exists(content.PathOf($"covers/{book.BookSno}.png")));
        }
    }
}

/*
 * Checks catalog.json of the shared build: the form of serials, versions and dates, the files it
 * names, and the theme codes of the audio. The tests parse the catalog through ContentReader,
 * except the last, which reads the raw text because parsing would hide escaped characters. The
 * class is partial so that the regex generator can supply the bodies of the three patterns.
 */
using System.Text.RegularExpressions;
using PemiLumo.ContentBuilder.Packaging;

namespace PemiLumo.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed partial class CatalogTests(BuiltContent content)
{
    /// <summary>
    /// The theme test wants exactly this set in use, so a code added to or dropped from the books
    /// has to change here too.
    /// </summary>
    private static readonly string[] ThemeCodes = ["PEMI_01", "PEMI_02", "PEMI_03", "PEMI_04", "PEMI_05", "PEMI_06", "LUMO_01", "LUMO_02", "LUMO_03", "LUMO_04", "LUMO_05"];

    [GeneratedRegex("^PELU[0-9]{3}$")]
    private static partial Regex Serial();

    /// <summary>
    /// Accepts "0", "7" and "12" but not "07" or "1.0", so a number has one spelling only.
    /// </summary>
    [GeneratedRegex("^(0|[1-9][0-9]*)$")]
    private static partial Regex DecimalText();

    [GeneratedRegex("[가-힣]")]
    private static partial Regex Hangul();

    [Fact]
    public void Books_have_serials_numbers_and_korean_titles()
    {
        var catalog = ContentReader.Catalog(content.Dir);
        Assert.Equal(1, catalog.Format);
        Assert.True(catalog.Books.Count >= 10);
        foreach (var book in catalog.Books)
        {
            Assert.Matches(Serial(), book.BookSno);
            // For "PELU007" the tail "007" parses to 7, so BookNum has to be "7". The serial
            // pattern above ensures there are three digits to parse.
            Assert.Equal(int.Parse(book.BookSno[4..]).ToString(), book.BookNum);
            Assert.Matches(Hangul(), book.BookTitle);
        }
        Assert.Equal(catalog.Books.Count, catalog.Books.Select(b => b.BookSno).Distinct().Count());
        Assert.Equal(catalog.Books.Count, catalog.Books.Select(b => b.BookTitle).Distinct().Count());
    }

    [Fact]
    public void Every_named_file_exists_and_archives_have_decimal_versions()
    {
        var catalog = ContentReader.Catalog(content.Dir);
        var archives = catalog.Books.Select(b => b.Asset).Append(catalog.Common).ToList();
        Assert.Equal("archives/PELU.zip", catalog.Common.File);
        foreach (var archive in archives)
        {
            Assert.Matches(DecimalText(), archive.Version);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", archive.ModDate);
            Assert.True(File.Exists(content.PathOf(archive.File)), archive.File);
        }
        foreach (var book in catalog.Books)
        {
            Assert.Equal($"archives/{book.BookSno}.zip", book.Asset.File);
            // Compared as a sequence: three resources, one of each type, in this order.
            Assert.Equal(["LISTENING", "TOGETHER", "RECORDING"], book.Resources.Select(r => r.ResourceType));
            foreach (var r in book.Resources)
            {
                Assert.StartsWith("audio/", r.File);
                Assert.True(File.Exists(content.PathOf(r.File)), r.File);
            }
        }
    }

    [Fact]
    public void Theme_codes_spread_over_every_theme_and_recording_has_none()
    {
        var resources = ContentReader.Catalog(content.Dir).Books.SelectMany(b => b.Resources).ToList();
        Assert.All(resources.Where(r => r.ResourceType == "RECORDING"), r => Assert.Equal("", r.ThemeCode));
        var used = resources.Where(r => r.ResourceType != "RECORDING").Select(r => r.ThemeCode).ToList();
        Assert.All(used, code => Assert.Contains(code, ThemeCodes));
        // Equal sets mean that no theme is left without audio; the line above names a code that is
        // not in the list.
        Assert.Equal(ThemeCodes.Order(), used.Distinct().Order());
        Assert.Single(used, c => c == "PEMI_06");
    }

    [Fact]
    public void Catalog_is_utf8_json_with_readable_korean()
    {
        var text = File.ReadAllText(content.PathOf(Catalog.FileName));
        Assert.Contains("해님 달님", text);
        Assert.DoesNotContain("\\u", text);
    }
}

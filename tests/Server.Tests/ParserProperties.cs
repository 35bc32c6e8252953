/*
 * Feeds generated bytes to the request body reader and the catalog parser and checks what must
 * hold for each input. An exception inside a sample fails the property, so refusals have to come
 * back as values: an error envelope for a body, null for a catalog. Inputs are built around valid
 * examples and known field names, which gets some of them past the first syntax check.
 */
using System.Text;
using CsCheck;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using PemiLumo.Server.Api;
using PemiLumo.Server.Content;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Tests.Support;
using PemiLumo.Tests.Shared;

namespace PemiLumo.Server.Tests;

/// <summary>Every parser of outside bytes in the server, fed generated input: a clear answer each time, never an exception.</summary>
public sealed class ParserProperties(ServerFixture fx) : IClassFixture<ServerFixture>
{
    static readonly string[] BodyNames = ["id", "pw", "refreshToken"];

    [Fact]
    public void Request_bodies_read_into_a_value_or_a_400_or_413_envelope()
    {
        // Default settings are enough here, as the envelopes are checked for their status code
        // alone.
        var results = new ApiResults(new ServerSettings());
        var gen = OutsideInput.Around(BodyNames, """{"id":"pemilumo","pw":"pemi1234!"}""", """{"refreshToken":"abc"}""");

        gen.Sample(bytes =>
        {
            var context = new DefaultHttpContext();
            context.Request.Body = new MemoryStream(bytes);
            context.Request.ContentLength = bytes.Length;
            // Blocks on the task because the sample callback is synchronous.
            var (body, error) = JsonBody.ReadAsync(context.Request, 512, results, CancellationToken.None).GetAwaiter().GetResult();
            if (error is not null)
                Assert.Contains(error.StatusCode, new int?[] { 400, 413 });
            else
                foreach (var name in BodyNames)
                {
                    var (value, problem) = body!.RequiredString(name);
                    // Exactly one of the two is set. A field that is missing or of the wrong type
                    // must give a problem, and never both a value and a problem or neither.
                    Assert.True(value is not null ^ problem is not null);
                }
        }, iter: OutsideInput.Runs);
    }

    [Fact]
    public void Catalog_text_gives_a_checked_catalog_or_none()
    {
        var provider = new CatalogProvider(new ServerSettings { ContentFolder = fx.ContentFolder }, NullLogger<CatalogProvider>.Instance);
        // The fixture's real catalog is one of the starting points, so changed copies of it reach
        // the deeper checks.
        var good = File.ReadAllText(Path.Combine(fx.ContentFolder, CatalogProvider.CatalogFileName));
        string[] names = ["format", "common", "books", "version", "modDate", "file", "bookSno", "bookNum", "bookTitle", "asset",
            "resources", "resourceType", "themeCode"];

        OutsideInput.Around(names, good, """{"format":1,"common":{"version":"1","file":"archives/PELU.zip"},"books":[]}""").Sample(bytes =>
        {
            var catalog = provider.Parse(Encoding.UTF8.GetString(bytes));
            // Refusing the text is a valid outcome; the rules below hold for catalogs that were
            // accepted.
            if (catalog is null)
                return;
            // Whatever a catalog holds was checked: every file it may serve lies inside the content folder.
            Assert.All(catalog.Files.Values, f => Assert.StartsWith(fx.ContentFolder, f.FullPath));
            // One to 32 letters, digits or underscores, so a book ID cannot contain a slash or a
            // dot.
            Assert.All(catalog.Books, b => Assert.Matches("^[A-Za-z0-9_]{1,32}$", b.BookSno));
        }, iter: OutsideInput.Runs);
    }
}

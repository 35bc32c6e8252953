using Container.InfoSystem;
using Container.UtilSystem;
using CsCheck;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Shared;

namespace PemiLumo.App.Tests.Content;

/// <summary>
/// A book's content file comes out of a downloaded archive: any bytes in it give the screens a content record they can
/// use (or none), never an exception, an empty turn or card, or a place on the narration that is not a time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ContentFileProperties
{
    static readonly string[] Names =
    [
        "pelubookNo", "pelubookData", "storyTogetherTimeList", "storycardTextList", "timeNo", "time", "cardNo", "cardName", "cardVoca",
        "cardDescription",
    ];

    const string Good = """
        {"pelubookNo":"PELU001","pelubookData":{"storyTogetherTimeList":[{"timeNo":"1","time":"00:12"},{"timeNo":"2","time":"01:05"}],
        "storycardTextList":[{"cardNo":"1","cardName":"card_01","cardVoca":"해님","cardDescription":"하늘에서 빛나요"}]}}
        """;

    // Shapes a damaged file may take that the generator reaches rarely by chance: empty entries and times out of range.
    const string Holes = """
        {"pelubookData":{"storyTogetherTimeList":[null,{"time":null},{"time":"-3:00"},{"time":"3e38:10"},{"time":"1:2:3"}],
        "storycardTextList":[null,{"cardName":null},{"cardName":"../../x"}]}}
        """;

    [Fact]
    public void Any_content_file_gives_usable_turns_and_cards_or_none()
    {
        using var engine = new TempEngine();
        var books = new GameObject("managers").AddComponent<BookInfoManager>();
        var path = Path.Combine(engine.DataFolder, "PELU001");
        var cardFolder = Path.Combine(engine.DataFolder, "cards");

        OutsideInput.Around(Names, Good, Holes).Sample(bytes =>
        {
            File.WriteAllBytes(path + FileUtility.JSON_FOLDERNAME, bytes);
            books.SetPeluJsonData(FileUtility.LoadJsonDataFile(path));

            Assert.All(books.GetStoryTogetherTimeList(), turn =>
            {
                Assert.NotNull(turn);
                var at = turn.SecondsIn();
                Assert.True(float.IsFinite(at) && at >= 0, $"turn at {at} s");
            });
            Assert.All(books.mStorycardTextList, card =>
            {
                Assert.NotNull(card);
                // A card's picture is read from the book's folder or not at all.
                try
                {
                    Assert.StartsWith(cardFolder + Path.DirectorySeparatorChar, FileUtility.GetCardPNGFilePath(cardFolder, card.cardName), StringComparison.Ordinal);
                }
                catch (ArgumentException)
                {
                }
            });
        }, iter: OutsideInput.Runs, threads: 1);
    }
}

/*
 * Opens the read-book collection in a real window, takes screenshots and compares pixels with the
 * colours the generated books are known to have. Row positions come from the live layout and
 * colours from the saved picture, so the list must be at rest and its thumbnails loaded before a
 * shot, and no frame may run between the shot and the check. The check is made once at the top of
 * the list and once after scrolling.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Tests.Shared;
using PemiLumo.Tests.Driver;
using SkiaSharp;
using UI;

namespace PemiLumo.App.Tests.Collection;

/// <summary>The collection screens in a real window: what is drawn where, as a user sees it.</summary>
[Collection(EngineCollection.Name)]
public sealed class CollectionWindowTests
{
    /// <summary>
    /// An unset or empty PEMILUMO_SHOTS falls back to the temporary folder.
    /// </summary>
    static string ShotFolder => Environment.GetEnvironmentVariable("PEMILUMO_SHOTS") is { Length: > 0 } f ? f : Path.GetTempPath();

    /// <summary>The colour of a window pixel in a screenshot.</summary>
    static SKColor PixelAt(string png, System.Numerics.Vector2 at)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.GetPixel((int)at.X, (int)at.Y);
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. With the default tolerance 200
    /// matches 224 but not 225, which leaves room for small drawing differences.
    /// </summary>
    static bool Near(SKColor a, SKColor b, int tolerance = 24) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [WindowFact]
    public void The_read_books_show_their_own_thumbnails_where_their_rows_are_and_after_scrolling()
    {
        using var shelf = new ShelfContent(40);
        using var app = new CollectApp(shelf, window: true);
        app.ReadOnServer("LISTENING", [.. Enumerable.Range(1, 40)]).ReadOnServer("TOGETHER", 14, 15);
        app.Open(MainEnumType.EMyCollectType.POCKET);
        var pocket = CollectApp.Pocket;
        app.Until(() => pocket.mPocketItemHolderList.Where(h => h.MyITem != null).All(h => h.MyITem!.Thumbnail != null), "thumbnails in view");
        app.Click(pocket.mPocketItemHolderList[1].MyITem!.gbj_toggleOff!.GameObject);
        string top = app.Driver.Screenshot(Path.Combine(ShotFolder, "collect-pocket-top.png"));
        // At least 0, because the rows at the top may all be books up to number 12, which the
        // check skips; the picture is still saved.
        CheckThumbnails(top, pocket.mPocketItemHolderList.Select(h => (IHolder)new Pocket(h)).ToList(), app, atLeast: 0);

        // Moving rows would no longer match the screenshot, so the list has to stand still first.
        // The wait after it is needed again because scrolling brings in rows whose thumbnails may
        // not be loaded yet.
        app.Fling("PocketCollect", 1500).UntilAtRest(pocket.obj_scroll!);
        app.Until(() => pocket.mPocketItemHolderList.Where(h => h.MyITem != null).All(h => h.MyITem!.Thumbnail != null), "thumbnails in view");
        string lower = app.Driver.Screenshot(Path.Combine(ShotFolder, "collect-pocket-scrolled.png"));
        CheckThumbnails(lower, pocket.mPocketItemHolderList.Select(h => (IHolder)new Pocket(h)).ToList(), app, atLeast: 4);
    }

    interface IHolder
    {
        /// <summary>
        /// Null while the row has no item view lent to it; the check passes over such rows.
        /// </summary>
        CollectItem? Item { get; }
        int Number { get; }
    }

    sealed record Pocket(PocketItemHolder Holder) : IHolder
    {
        public CollectItem? Item => Holder.MyITem;
        public int Number => int.Parse(Holder.mbookInfo!.bookNum, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Each fully visible row of a generated book shows that book's colour in its thumbnail's middle.</summary>
    static void CheckThumbnails(string png, IReadOnlyList<IHolder> rows, CollectApp app, int atLeast)
    {
        var view = app.Driver.Find(CollectApp.Path("PocketCollect", "list")).Transform.ScreenRect;
        int checkedRows = 0;
        foreach (var row in rows)
        {
            // Books up to number 12 have no generated colour to compare with, so they are skipped
            // along with rows that have no picture.
            if (row.Item?.ImgBookThumbnail is not { } picture || row.Number <= 12) continue;
            var rect = picture.RectTransform.ScreenRect;
            // A row cut by the list's edge may have its middle hidden, and the pixel there would
            // belong to something else.
            if (rect.Y < view.Y || rect.YMax > view.YMax) continue;
            var seen = PixelAt(png, rect.Center);
            Assert.True(Near(seen, ShelfContent.ColourOf(row.Number)), $"book {row.Number}'s thumbnail shows {seen}, not {ShelfContent.ColourOf(row.Number)}");
            checkedRows++;
        }
        // Without a minimum the test would pass even if every row had been skipped.
        Assert.True(checkedRows >= atLeast, "only " + checkedRows + " rows of generated books were fully in view");
    }
}

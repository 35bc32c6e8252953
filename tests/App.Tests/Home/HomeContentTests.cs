/*
 * Runs the app twice on one data folder to see when a book's archive is unpacked. The first run
 * starts empty and unpacks the common archive and the book. The second finds both in place and
 * unpacks nothing, until the server publishes a higher version and the cover is recognised again.
 * The evidence is the count of unzip lines in the log, the write time of the content file and the
 * stored version.
 */
using Container.UtilSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.App.Tests.Content;
using PemiLumo.App.Tests.Support;
using PemiLumo.Server.Content;

namespace PemiLumo.App.Tests.Home;

/// <summary>What the home screen fetches for a recognised book: nothing when the book is on the device, the new edition when the server's rose.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeContentTests
{
    /// <summary>
    /// Counts the unpackings of one archive from a given log position on, so earlier ones can be
    /// left out.
    /// </summary>
    static int Unpacked(HomeApp home, string what, int from = 0) => home.Log.Skip(from).Count(l => l.StartsWith("Unzip " + what + " : "));

    [Fact]
    public void A_book_on_the_device_opens_without_a_transfer_and_a_new_edition_on_the_server_is_fetched_at_the_next_recognition()
    {
        using var content = new ContentFolderCopy();
        string data = Directory.CreateTempSubdirectory("pemilumo-home-content-").FullName;
        try
        {
            // The first app is disposed before the second starts, as both use the same data
            // folder.
            using (var first = new HomeApp(book: 3, dataFolder: data, configure: s => s.ContentFolder = content.Root))
            {
                first.SignedIn().PastWarning().UntilLog("OnFinishBookContentsDownload").UntilMainView();
                Assert.Equal(1, Unpacked(first, "common"));
                Assert.Equal(1, Unpacked(first, "PELU003"));
            }

            string file = Path.Combine(data, "BookContents", "PELU003", "PELU003.json");
            var stamp = File.GetLastWriteTimeUtc(file);
            using var again = new HomeApp(book: 3, dataFolder: data, configure: s => s.ContentFolder = content.Root);
            // Nobody signs in here: the home screen must come up from what the first run left in
            // the data folder.
            again.App.UntilScene("ARMain", 30);
            int found = again.UntilLog("AROnFound bookNumber : 3").LineOf("AROnFound bookNumber : 3");
            again.UntilLog("OnFinishBookContentsDownload", found).UntilMainView();
            Assert.Equal(0, Unpacked(again, "common"));
            Assert.Equal(0, Unpacked(again, "PELU003"));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));

            // A new edition on the server: back to the camera, the same cover again, and the book comes anew.
            int next = content.VersionOf("PELU003") + 1;
            content.PublishArchive("PELU003", ContentFolderCopy.WithFillers(content.ArchivePath("PELU003"), 3, 1000), next);
            var catalogs = again.App.Server.Services.GetRequiredService<CatalogProvider>();
            // The server must serve the new version before the cover is shown again, or the
            // recognition would still find the old one current.
            again.Until(() => catalogs.Current?.BooksBySno.GetValueOrDefault("PELU003")?.Asset?.Version == next.ToString(), "the server serving the new edition", 10);
            int back = again.Log.Count;
            again.Driver.PressBack();
            int refound = again.UntilLog("AROnFound bookNumber : 3", back).LineOf("AROnFound bookNumber : 3", back);
            again.UntilLog("OnFinishBookContentsDownload", refound).UntilMainView();
            Assert.Equal(1, Unpacked(again, "PELU003", back));
            // The new archive was built with three filler files, so finding three on disk proves
            // that its contents arrived.
            Assert.Equal(3, Directory.GetFiles(Path.Combine(data, "BookContents", "PELU003", "filler")).Length);
            Assert.Equal(next.ToString(), PemiLumoSaveData.GetBookAssetVersion("PELU003", ""));
            Assert.NotEmpty(HomeApp.Books.mStorycardTextList);
        }
        finally
        {
            // The second app is disposed on leaving the try block, so it is already down when its
            // folder is deleted.
            Directory.Delete(data, true);
        }
    }
}

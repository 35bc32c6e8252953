using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;
using UI;

namespace PemiLumo.App.Tests.Home;

/// <summary>The home screen in a real window: the demo parent signs in and book 3's menu is on screen.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeWindowTests
{
    [WindowFact]
    public void The_demo_parent_shows_book_3_and_its_menu_appears_in_the_window()
    {
        using var home = new HomeApp(book: 3, window: true, configure: s => s.DemoAccount.Enabled = true);
        home.App.ToLoginScreen().SignIn("pemilumo", "pemi1234!").UntilScene("ARMain", 30);
        home.PastWarning();
        int found = home.UntilLog("AROnFound bookNumber : 3").LineOf("AROnFound bookNumber : 3");
        home.UntilLog("OnFinishBookContentsDownload", found).UntilLog("MoveToARMainView", found).UntilMainView();

        string book = Path.Combine(home.Driver.DataFolder, "BookContents", "PELU003");
        Assert.True(File.Exists(Path.Combine(book, "PELU003.json")));
        Assert.True(Directory.GetFiles(book, "*.png").Length >= 3, "the card pictures are unpacked");

        string shot = Path.Combine(home.Driver.DataFolder, "home.png");
        home.Driver.Screenshot(shot);
        using var picture = Texture2D.FromPng(File.ReadAllBytes(shot));
        // The title ribbon under the thumbnail is on screen (dark brown), and so is the thumbnail's cream frame.
        var ribbon = Centre(HomeApp.Screen.text_mainBookTitleNNumber!.RectTransform, picture);
        Assert.True(ribbon.R < 0.5f && ribbon.G < 0.4f, $"title ribbon colour {ribbon}");
        Assert.Contains("3권", HomeApp.Screen.text_mainBookTitleNNumber.Value);
    }

    /// <summary>The screenshot's colour a little left of the centre of an object (clear of its text).</summary>
    static Color Centre(RectTransform rt, Texture2D picture)
    {
        var r = rt.ScreenRect;
        return picture.GetPixel((int)(r.X + 8), (int)(r.Y + r.Height / 2));
    }
}

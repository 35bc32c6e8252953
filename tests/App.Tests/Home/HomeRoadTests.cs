using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using UI;
using static Container.UtilSystem.MainEnumType;

namespace PemiLumo.App.Tests.Home;

/// <summary>The road of a recognised book on the home screen, driven as a child and a parent would, against the embedded server.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeRoadTests
{
    [Fact]
    public void A_shown_cover_opens_its_book_menu_an_activity_opens_and_the_back_key_leads_back_to_the_camera()
    {
        using var home = new HomeApp(book: 3);
        home.SignedIn().PastWarning();
        int found = home.UntilLog("AROnFound bookNumber : 3").LineOf("AROnFound bookNumber : 3");
        home.UntilLog("OnFinishBookContentsDownload", found).UntilLog("MoveToARMainView", found).UntilMainView();

        // The book menu shows book 3 with its thumbnail; its files are unpacked.
        var screen = HomeApp.Screen;
        Assert.Equal("3", HomeApp.Books.MyBookInfo?.bookNum);
        string title = TextMarkup.Strip(screen.text_mainBookTitleNNumber!.Value);
        Assert.Equal("3권 | " + HomeApp.Books.MyBookInfo!.bookTitle, title);
        Assert.NotNull(screen.rI_mainThumbnail!.Texture);
        string folder = Path.Combine(home.Driver.DataFolder, "BookContents", "PELU003");
        Assert.True(File.Exists(Path.Combine(folder, "PELU003.json")), "the book's content file is unpacked");
        Assert.NotEmpty(HomeApp.Books.mStorycardTextList ?? []);
        Assert.False(screen.gbj_tavrinARManager!.ActiveSelf, "the camera is off while the book menu shows");

        // Listening opens the story screen for this book; its back key asks, and leaving returns to the book menu at once.
        home.Click("ARMain/MainFrontRoot/btn_listen");
        home.App.UntilScene("ListenNTogether");
        Assert.Equal(EStoryBookType.LISTEN, HomeApp.Books.StoryBookType);
        home.Driver.PressBack();
        home.App.UntilPopup(Container.PopupSystem.PopupType.YESNO);
        home.App.ClickPopupButton(2);
        home.App.UntilScene("ARMain");
        home.UntilMainView(5);
        Assert.Equal("3", HomeApp.Books.MyBookInfo?.bookNum);

        // In the book menu the back key slides back to the camera, which looks again and finds the book, present this time.
        int back = home.Log.Count;
        home.Driver.PressBack();
        home.UntilLog("OnClickBackBtn", back).Until(() => HomeApp.Screen.gbj_tavrinARManager!.ActiveSelf, "the camera again");
        int again = home.UntilLog("AROnFound bookNumber : 3", back).LineOf("AROnFound bookNumber : 3", back);
        home.UntilLog("OnFinishBookContentsDownload", again).UntilMainView();
    }

    [Fact]
    public void A_book_changed_behind_the_book_menu_opens_after_the_back_button_and_the_first_does_not_come_back()
    {
        using var home = new HomeApp(book: 2);
        home.SignedIn().PastWarning().UntilMainView();

        // Book 4 goes in front of the virtual camera (digit key) while book 2's menu shows: the camera is off, nothing happens.
        home.Driver.PressKey(Key.Digit4).Wait(1);
        Assert.Equal("2", HomeApp.Books.MyBookInfo?.bookNum);
        Assert.Equal(EARMainViewType.Main, HomeApp.Screen.CurrView);

        // Back at the camera, the book now in front of it is the one found, not a leftover picture of book 2.
        int back = home.Log.Count;
        home.Click("ARMain/MainFrontRoot/btn_back");
        int found = home.UntilLog("AROnFound bookNumber : ", back).LineOf("AROnFound bookNumber : ", back);
        Assert.Equal("AROnFound bookNumber : 4", home.Log[found]);
        home.UntilMainView();
        Assert.Equal("4", HomeApp.Books.MyBookInfo?.bookNum);
        Assert.StartsWith("4권 | ", TextMarkup.Strip(HomeApp.Screen.text_mainBookTitleNNumber!.Value));
    }

    [Theory]
    [InlineData("btn_listen", "ListenNTogether", EStoryBookType.LISTEN)]
    [InlineData("btn_together", "ListenNTogether", EStoryBookType.TOGETHER)]
    [InlineData("btn_record", "MyStudio", EStoryBookType.MYSTUDIO)]
    public void Each_activity_opens_its_screen_with_the_book_and_the_activity_set(string button, string scene, EStoryBookType type)
    {
        using var home = new HomeApp(book: 5);
        home.SignedIn().PastWarning().UntilMainView();
        home.Click("ARMain/MainFrontRoot/" + button);
        home.App.UntilScene(scene);
        Assert.Equal(type, HomeApp.Books.StoryBookType);
        Assert.Equal("5", HomeApp.Books.MyBookInfo?.bookNum);
        Assert.False(SceneManager.IsSceneLoaded("ARMain"));
    }
}

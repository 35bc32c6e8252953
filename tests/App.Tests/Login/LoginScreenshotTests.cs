using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Login;

[Collection(EngineCollection.Name)]
public sealed class LoginScreenshotTests
{
    /// <summary>Where the picture of the login screen is left for a person to look at.</summary>
    public static string ShotPath => Path.Combine(Path.GetTempPath(), "pemilumo-login-screen.png");

    [WindowFact]
    public void The_login_screen_draws_its_card_with_the_password_masked()
    {
        using var app = new LoginApp(window: true);
        app.ToLoginScreen();
        app.Driver.Wait(1);
        app.TypeInto("Login/card/input_id", "pemimom").TypeInto("Login/card/input_pwd", "비밀123");
        app.Driver.Wait(0.5);
        string path = app.Driver.Screenshot(ShotPath);

        Assert.Equal("*****", app.Driver.Find<Text>("Login/card/input_pwd/Text").Value);
        var png = Texture2D.FromPng(File.ReadAllBytes(path));
        // The card's cream face in the middle of the window, the warm background at the top corner.
        var card = png.GetPixel(png.Width / 2, png.Height / 2 + 40);
        var corner = png.GetPixel(8, 8);
        Assert.True(card.R > 0.9f && card.G > 0.85f, $"card colour {card}");
        Assert.True(corner.R > 0.9f && corner.B < 0.85f, $"background colour {corner}");
    }
}

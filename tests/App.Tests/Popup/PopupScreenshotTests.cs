using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Popup;

/// <summary>A popup drawn in a real window: panel, host, dimmed screen behind, as a user sees it.</summary>
public class PopupScreenshotTests
{
    [WindowFact]
    public void The_back_question_draws_lumo_over_a_cream_panel_on_a_dimmed_screen()
    {
        using var stage = new PopupStage(window: true);
        stage.Manager.ShowBackPopup(null, null);
        stage.StepSeconds(0.3);
        var path = Path.Combine(Directory.GetCurrentDirectory(), "popup-back-question.png");
        stage.Screenshot(path);
        using var shot = Texture2D.FromPng(File.ReadAllBytes(path));

        Color At(string objectPath, float u = 0.5f, float v = 0.5f)
        {
            var r = stage.Find(objectPath).Transform.ScreenRect;
            return shot.GetPixel((int)(r.X + r.Width * u), (int)(r.Y + r.Height * v));
        }

        // The backdrop (#BFE3F5) is darkened by the dimming layer.
        var corner = shot.GetPixel(10, 10);
        Assert.InRange(corner.B8, 100, 160);
        Assert.True(corner.R8 < 0xBF - 50, $"the screen behind the popup is not dimmed: {corner.ToHex()}");

        // The panel is the warm cream of the skin, left of the message.
        var panel = At("popup_yesno/panel", 0.08f, 0.5f);
        Assert.True(panel.R8 > 240 && panel.G8 > 230 && panel.B8 is > 200 and < 240, $"panel colour {panel.ToHex()}");

        // Lumo's face is sunny yellow; Pemi is not drawn.
        var face = At("popup_yesno/panel/img_lumo", 0.5f, 0.66f);
        Assert.True(face.R8 > 230 && face.G8 > 150 && face.B8 < face.R8 - 90, $"Lumo's face colour {face.ToHex()}");
        Assert.False(stage.IsVisible("popup_yesno/panel/img_pemi"));

        // The label of the accepting button is drawn in white on its orange face.
        var label = stage.Find("popup_yesno/panel/btn_2/label").GetComponent<Text>()!;
        Assert.Equal("네", label.Value);
        var r = label.RectTransform.ScreenRect;
        var white = 0;
        for (var x = (int)r.X; x < r.XMax; x++)
            for (var y = (int)r.Y; y < r.YMax; y++)
                if (shot.GetPixel(x, y) is { R8: > 245, G8: > 245, B8: > 245 }) white++;
        Assert.True(white > 40, $"no label ink on the button ({white} white pixels)");
    }
}

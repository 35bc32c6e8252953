/*
 * Measures the text box on the opened studio screen: its rectangle against the buttons, slots and
 * host, then each text against the box's width and height.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using UI;

namespace PemiLumo.App.Tests.Story;

/// <summary>The studio's text box on the real screen: every text it shows fits, and it covers none of the buttons.</summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioTextBoxTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 10
    /// and one starting at 10 give false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Each_text_fits_the_box_and_the_box_covers_neither_the_buttons_nor_the_slots()
    {
        using var stage = new StudioStage(realAudio: false).OpenStudio();
        var box = stage.Find("textBox").Transform.ScreenRect;
        foreach (string button in new[] { "btn_back", "btn_delete_on", "btn_delete_off", "folder_1", "folder_2", "studio_host" })
            Assert.False(Overlap(box, stage.Find(button).Transform.ScreenRect), "the text box covers " + button);

        var text = stage.Screen.txt_myStudio!;
        string[] texts = [.. stage.Screen.MyStudioTextList, .. stage.Screen.MyStudioRecordingTextList, PemiLumoText.RECORDING_GUIDE];
        foreach (string value in texts)
        {
            // Height and lines are measured from the current value, so each text has to be set
            // before its checks.
            text.Value = value;
            Assert.True(text.PreferredHeight <= text.RectTransform.Size.Y, "\"" + value + "\" is taller than the box");
            // Checks line by line, so one line that is too wide fails even if the height fits.
            Assert.All(text.Lines, line => Assert.True(line.Width <= text.RectTransform.Size.X, "\"" + value + "\" is wider than the box"));
        }
    }
}

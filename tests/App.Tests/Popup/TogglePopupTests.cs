/*
 * Follows the do-not-show-again choice of the AR warning and the delete guide from the popup into
 * PemiLumoSaveData and across a restart. Opening a popup writes "True", a click on the box writes
 * "False", and the confirm button leaves the value alone. PopupStage.Restart replaces the app but
 * keeps the data folder, so a value read afterwards has to have outlived the app that wrote it.
 */
using Container.PopupSystem;
using Container.UtilSystem;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>The do-not-show-again boxes: ticked on opening, saved at once, honoured after a restart.</summary>
[Collection(EngineCollection.Name)]
public class TogglePopupTests
{
    /// <summary>
    /// The fallback "absent" tells a key that was never written from one saved as "False".
    /// </summary>
    static string Saved(string key) => PemiLumoSaveData.GetString(key, "absent");

    [Theory]
    [InlineData("arWarning", "popup_tg_arWarning", PemiLumoSaveData.ARWARNING_POPUP)]
    [InlineData("deleteGuide", "popup_tg_recordDelGuide", PemiLumoSaveData.RECDELWARNING_POPUP)]
    public void Opening_saves_True_and_unticking_saves_False_across_a_restart(string kind, string view, string key)
    {
        var stage = new PopupStage();
        try
        {
            void Open()
            {
                if (kind == "arWarning") stage.Manager.ShowARWarningPopup(null);
                else stage.Manager.ShowDeleteRecordFileGuidePopup();
            }

            Open();
            stage.Step();
            Assert.Equal("True", Saved(key));
            Assert.True(stage.Find(view + "/panel/tg_again/box/check").ActiveSelf);

            stage.Click(view + "/panel/tg_again");
            Assert.Equal("False", Saved(key));
            // Both popups log this same name, so it is right for the delete guide's row too.
            Assert.Contains("OnClickToggleARWarning", stage.Log);
            stage.Click(view + "/panel/btn_1");
            // Read again after the confirm button, because closing the popup must not write the
            // tick back.
            Assert.Equal("False", Saved(key));

            stage.Restart();
            Assert.Equal("False", Saved(key));

            // Opened again, the box is ticked again and the notice is silenced from then on.
            Open();
            stage.Click(view + "/panel/btn_1");
            stage.Restart();
            Assert.Equal("True", Saved(key));
        }
        finally
        {
            stage.Dispose();
        }
    }

    /// <summary>
    /// A box left ticked keeps the "True" saved on opening, so the guide stays away; one click
    /// turns it into "False" and the guide comes back.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_delete_guide_is_honoured_after_a_restart(bool untick, bool shownAgain)
    {
        var stage = new PopupStage();
        try
        {
            stage.Manager.ShowDeleteRecordFileGuidePopup();
            if (untick) stage.Click("popup_tg_recordDelGuide/panel/tg_again");
            stage.Click("popup_tg_recordDelGuide/panel/btn_1");

            stage.Restart();
            // Set after the restart, when Manager returns the new app's instance.
            stage.Manager.Links.MyStudioAllRecorded = () => true;
            stage.Manager.ShowRecordSaveSuccessPopup();
            // The guide can open only once the save toast has closed, and 2.1 s outlasts its two
            // seconds.
            stage.StepSeconds(2.1);

            Assert.Equal(shownAgain, stage.IsVisible("popup_tg_recordDelGuide"));
        }
        finally
        {
            stage.Dispose();
        }
    }

    [Fact]
    public void The_warning_listener_runs_on_confirm()
    {
        using var stage = new PopupStage();
        var started = 0;
        stage.Manager.ShowARWarningPopup(() => started++);
        stage.Click("popup_tg_arWarning/panel/btn_1");
        Assert.Equal(1, started);
        Assert.False(stage.Manager.IsShow());
    }
}

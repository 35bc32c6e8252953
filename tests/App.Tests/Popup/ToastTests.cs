/*
 * Checks how long toasts stay up by looking shortly before and shortly after the two-second mark.
 * The toasts share the one popup_toast view, which is why the timer of one can close another. When
 * the save toast has closed, the delete guide opens only if the studio reports all slots recorded
 * and the saved setting is not exactly "True".
 */
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>Toasts close after two seconds of real time; the save toast may lead to the delete guide.</summary>
[Collection(EngineCollection.Name)]
public class ToastTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_toast_disappears_after_two_seconds_even_with_game_time_stopped(bool isStory)
    {
        using var stage = new PopupStage();
        stage.Manager.ShowCollectNoSelectPopup(isStory);
        // The two looks fall at 1.9 s and at 1.9 + 0.2 = 2.1 s, one on each side of the limit.
        stage.StepSeconds(1.9);
        Assert.True(stage.IsVisible("popup_toast"));
        Assert.Equal(0f, Time.TimeScale);
        stage.StepSeconds(0.2);
        Assert.False(stage.IsVisible("popup_toast"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_toast_is_hidden_by_the_first_toasts_timer()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowRecordSaveSuccessPopup();
        stage.StepSeconds(1.0);
        stage.Manager.ShowCollectNoSelectPopup(false);
        stage.Step();
        Assert.Equal(PemiLumoText.POPUP_NOSELECT_COLLECT_POCKET, stage.TextOf("popup_toast/panel/txt_title"));
        // Now 2.1 s have passed since the first toast but only about 1.1 s since the second, so
        // only the first one's timer can have closed the view.
        stage.StepSeconds(1.1);
        Assert.False(stage.IsVisible("popup_toast"));
    }

    /// <summary>
    /// The setting is compared with regard to case: "true" still lets the guide open, "True"
    /// silences it.
    /// </summary>
    [Theory]
    [InlineData(true, "", true)]
    [InlineData(true, "False", true)]
    [InlineData(true, "true", true)]
    [InlineData(true, "True", false)]
    [InlineData(false, "", false)]
    public void The_delete_guide_follows_the_save_toast_when_both_slots_are_full(bool allRecorded, string saved, bool guideShown)
    {
        using var stage = new PopupStage();
        if (saved.Length > 0) PemiLumoSaveData.SetString(PemiLumoSaveData.RECDELWARNING_POPUP, saved);
        stage.Manager.Links.MyStudioAllRecorded = () => allRecorded;

        stage.Manager.ShowRecordSaveSuccessPopup();
        stage.StepSeconds(2.1);

        Assert.False(stage.IsVisible("popup_toast"));
        Assert.Equal(guideShown, stage.IsVisible("popup_tg_recordDelGuide"));
        Assert.Contains("ShowRecordSaveSuccessPopup", stage.Log);
    }
}

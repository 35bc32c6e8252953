/*
 * Checks which popups set Time.TimeScale to 0 and that it is 1 again once they close or give way
 * to a popup that lets time run. GameTimer waits on scaled time and serves as the probe, while
 * PopupStage.StepSeconds moves on in real time whatever the scale is. The Kinds table pairs a
 * popup with the button that closes it, so one theory can take them all through opening, waiting
 * and closing.
 */
using System.Collections;
using Container.PopupSystem;
using PemiLumo.Engine;

using PemiLumo.App.Tests.Support;

namespace PemiLumo.App.Tests.Popup;

/// <summary>Game time stands still behind base popups and runs on behind the retry and toggle popups.</summary>
[Collection(EngineCollection.Name)]
public class PopupTimeTests
{
    /// <summary>
    /// WaitForSeconds makes no progress at time scale 0, so Done stays false however many frames
    /// pass.
    /// </summary>
    sealed class GameTimer : Component
    {
        public bool Done;
        public void Begin(float seconds) => StartCoroutine(Wait(seconds));
        IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Done = true;
        }
    }

    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory passes a name and looks it up here;
    /// a name missing from the table throws.
    /// </summary>
    static readonly Dictionary<string, (Action<PopupManager> Show, string Button)> Kinds = new()
    {
        ["yesno"] = (m => m.ShowBackPopup(null, null), "popup_yesno/panel/btn_1"),
        ["confirm"] = (m => m.ShowLoginErrorPopup("x"), "popup_confirm/panel/btn_1"),
        ["network"] = (m => m.ShowNetworkErrorPopup(), "popup_connectNetwork/panel/btn_2"),
        ["retry"] = (m => m.ShowRetryPopup(null, null, "LUMO_01"), "popup_retryLumo/panel/btn_retry"),
        ["arWarning"] = (m => m.ShowARWarningPopup(null), "popup_tg_arWarning/panel/btn_1"),
    };

    [Theory]
    [InlineData("yesno", true)]
    [InlineData("confirm", true)]
    [InlineData("network", true)]
    [InlineData("retry", false)]
    [InlineData("arWarning", false)]
    public void Game_time_stops_only_behind_base_popups(string kind, bool stops)
    {
        using var stage = new PopupStage();
        stage.Manager.Links.LaunchWifiSetting = () => { };
        var timer = new GameObject("timer").AddComponent<GameTimer>();
        // Started before the popup opens: the 1.0 s that follow are enough for its 0.5 s if time
        // runs, and bring it no nearer to its end if time stands still.
        timer.Begin(0.5f);

        Kinds[kind].Show(stage.Manager);
        stage.StepSeconds(1.0);
        Assert.Equal(stops ? 0f : 1f, Time.TimeScale);
        Assert.Equal(!stops, timer.Done);

        stage.Click(Kinds[kind].Button);
        Assert.Equal(1f, Time.TimeScale);
        stage.StepSeconds(0.6);
        Assert.True(timer.Done);
    }

    [Fact]
    public void Replacing_a_base_popup_with_another_keeps_time_stopped()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowBackPopup(null, null);
        stage.Manager.ShowConnectErrorPopup("1");
        stage.Step();
        Assert.Equal(0f, Time.TimeScale);

        // The retry popup does not stop time, so replacing a base popup with it must also undo the
        // 0 the base popup had set.
        stage.Manager.ShowRetryPopup(null, null, "PEMI_01");
        stage.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_panel_grows_into_place_on_real_time_while_game_time_is_stopped()
    {
        using var stage = new PopupStage();
        stage.Manager.ShowBackPopup(null, null);
        stage.Step();
        var panel = stage.Find("popup_yesno/panel").Transform;
        Assert.Equal(0f, Time.TimeScale);
        Assert.InRange(panel.LocalScale.X, 0.85f, 0.999f);

        stage.StepSeconds(0.25);
        // The last argument is a number of decimal places: 1.0004 would pass, 1.001 would not.
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(1f, stage.Find("popup_yesno/panel_art").Transform.LocalScale.X, 3);
    }
}

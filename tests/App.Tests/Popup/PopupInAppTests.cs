/*
 * Boots the app through AppDriver and checks that popups, the loading overlay and the sound
 * manager act on each other as they should. A test calls Boot, which returns once the three
 * managers exist, then drives PopupManager directly and looks at the other managers for the
 * effect. The managers are reached through static Instance properties, so the driver has to stay
 * alive until the last assert.
 */
using Container.AudioPlayer;
using Container.LoadingSystem;
using Container.PopupSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Popup;

/// <summary>The popup layer as the running app has it: in the persistent scene, with the loading overlay and the sound manager.</summary>
[Collection(EngineCollection.Name)]
public class PopupInAppTests
{
    static AppDriver Boot()
    {
        var app = AppDriver.Start();
        app.RunUntil(() => PopupManager.Instance != null && LoadingManager.Instance != null && SoundManager.Instance != null,
            10, "the Container scene with its managers");
        app.Step(2);
        return app;
    }

    /// <summary>
    /// Searches the playing and the looping list, so a test need not know which of them holds the
    /// clip.
    /// </summary>
    static bool Playing(AudioClipType type) =>
        SoundManager.Instance!.playingAudioSources.Concat(SoundManager.Instance.loopingAudioSources)
            .Any(s => s.soundInfo.audioClipType == type);

    [Fact]
    public void Popups_live_in_the_container_scene_with_every_view_bound()
    {
        using var app = Boot();
        var manager = PopupManager.Instance!;
        Assert.Equal("Container", manager.GameObject.Scene!.Name);
        Assert.Equal(13, manager.dic_popups.Count);
        Assert.DoesNotContain(PopupType.TITLE_YESNO, manager.dic_popups.Keys);
        Assert.DoesNotContain(PopupType.TITLERETRY, manager.dic_popups.Keys);
        Assert.False(manager.IsShow());
        Assert.Equal(1f, PemiLumo.Engine.Time.TimeScale);
    }

    [Fact]
    public void Showing_a_popup_hides_the_loading_overlay()
    {
        using var app = Boot();
        // The overlay has to be seen up first; otherwise the later check that it is gone would
        // prove nothing.
        LoadingManager.Instance!.ShowLoading("잠시만 기다려 주세요.", 1f);
        app.Step();
        Assert.True(LoadingManager.Instance.IsShowLoading());

        PopupManager.Instance!.ShowLoginErrorPopup("x");
        app.Step();
        Assert.False(LoadingManager.Instance.IsShowLoading());
        Assert.True(PopupManager.Instance.IsShow());
    }

    [Fact]
    public void Popups_play_their_effects()
    {
        using var app = Boot();
        var manager = PopupManager.Instance!;

        manager.ShowRetryPopup(null, null, "LUMO_01");
        app.Step();
        Assert.True(Playing(AudioClipType.popup_storyComplete));

        // Set before the exit popup opens, so that a quit through this link does nothing to the
        // running test.
        manager.Links.QuitApp = () => { };
        manager.ShowAppExitPopup(null);
        app.Step();
        Assert.True(Playing(AudioClipType.popup_exit_logout));

        manager.ShowBackPopup(null, null);
        // Calls the button's handler directly and steps no frame before the check, so the touch
        // sound has to start within the call.
        manager.popup_yesno!.OnClickPemiLumoBtn1();
        Assert.True(Playing(AudioClipType.touch));
    }
}

using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Story;

/// <summary>The story screen in a window, heard at a sound output of the test's own.</summary>
[Collection(EngineCollection.Name)]
public sealed class HeardNarrationTests
{
    /// <summary>Speech at -16 LUFS has an RMS near 0.1 while it speaks; the silence of a pause is digital zero.</summary>
    const double Heard = 0.01, Silent = 0.001;

    [WindowFact]
    public void Book_ones_narration_is_heard_at_the_output_a_pause_silences_it_and_its_end_is_recorded()
    {
        SoundServer.EnsureRunning();
        using var sinks = SoundServer.UsePrivateSinks();
        using var story = new StoryApp(window: true, audioOutput: sinks.OutputDevice);
        Assert.False(AudioSystem.Backend.IsNull);
        story.Open("1", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();

        using var heard = SoundServer.Listen();
        // A second and a half of narration, in whichever stretch of speech it is.
        story.Until(() => heard.Seconds > 1.5, "a recording of the output", 10);
        Assert.True(Signals.Rms(heard.Last(1.5)) > Heard, $"the narration is not heard (rms {Signals.Rms(heard.Last(1.5)):0.0000})");

        story.Click("AudioControlPanel/controlUI/btn_pause");
        double at = heard.Seconds;
        story.Until(() => heard.Seconds > at + 0.8, "the paused output", 10);
        Assert.True(Signals.Rms(heard.Last(0.5)) < Silent, "a paused narration is still heard");

        story.Click("AudioControlPanel/controlUI/btn_play");
        at = heard.Seconds;
        story.Until(() => heard.Seconds > at + 1.5, "the output after play", 10);
        Assert.True(Signals.Rms(heard.Last(1.3)) > Heard, "play did not bring the narration back");

        // Heard to its end, the book goes on the account's read-book list on the server.
        Assert.Empty(story.ReadingsOnServer());
        story.NearTheEnd();
        story.App.UntilPopup(PopupType.RETRY_PEMI, 30);
        story.Until(() => story.ReadingsOnServer().Contains(("PELU001", "LISTENING")), "book 1 on the server's read-book list");
    }

    [WindowFact]
    public void A_sound_server_that_dies_ends_in_a_popup_and_its_return_brings_the_sound_back()
    {
        using var server = new PrivateSoundServer();
        // As the launcher does: the device opens on a pool thread before the app and its log exist.
        PemiLumo.Desktop.AudioStartup.BeginOpen(headless: false);
        using var story = new StoryApp(window: true);
        Assert.False(AudioSystem.Backend.IsNull);
        story.Open("1", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();

        server.Kill();
        story.App.UntilPopup(PopupType.TITLE_CONFIRM, 10);
        Assert.Contains(story.Driver.Log, l => l == "Movie Error : DeviceLost");
        Assert.Single(story.Driver.Log, l => l.StartsWith("Audio device lost, sound is off : ", StringComparison.Ordinal));
        // The app runs on, silent: the popup answers and the book menu opens.
        story.App.ClickPopupButton(1).UntilScene("ARMain");

        server.Start();
        story.App.UntilLog("Audio device back : ", 15);
        Assert.False(AudioSystem.Backend.IsNull);
        story.Open("1", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();
        using var heard = server.Listen();
        story.Until(() => heard.Seconds > 1.5, "a recording of the output", 10);
        Assert.True(Signals.Rms(heard.Last(1.5)) > Heard, "the narration is not heard after the sound server came back");
        Assert.Empty(story.ReadingsOnServer());
    }

    [WindowFact]
    public void Book_one_shown_to_the_camera_is_heard_from_its_menu_and_recorded_as_read_at_its_end()
    {
        SoundServer.EnsureRunning();
        using var sinks = SoundServer.UsePrivateSinks();
        using var home = new Home.HomeApp(book: 1, window: true, audioOutput: sinks.OutputDevice);
        home.SignedIn().PastWarning();
        home.UntilLog("AROnFound bookNumber : 1").UntilMainView();
        home.Click("ARMain/MainFrontRoot/btn_listen");
        home.App.UntilScene("ListenNTogether", 30);
        home.Until(() => UI.ListenNTogetherUIController.Instance is { b_isOnActiveAudio: true } && StoryApp.Media.CurrentTimeMs > 1500, "book 1's narration playing", 30);

        using var heard = SoundServer.Listen();
        home.Until(() => heard.Seconds > 1.5, "a recording of the output", 10);
        Assert.True(Signals.Rms(heard.Last(1.5)) > Heard, $"the narration is not heard (rms {Signals.Rms(heard.Last(1.5)):0.0000})");
        Assert.Contains("PELU001_listening", StoryApp.Media.MediaPath);

        home.Do(() => StoryApp.Media.Seek(StoryApp.Media.DurationMs - 2000));
        home.App.UntilPopup(PopupType.RETRY_PEMI, 30);
        home.Until(() => StoryApp.ReadingsOnServer(home.App).Contains(("PELU001", "LISTENING")), "book 1 on the account's read-book list");
    }
}

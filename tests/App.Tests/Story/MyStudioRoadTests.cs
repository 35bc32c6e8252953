/*
 * Runs the app in a window twice on one data folder, with private sound sinks standing in for
 * speaker and microphone. The first session signs in, records a tone that paplay plays into the
 * microphone sink, saves it and listens to it. The second never signs in, yet must reach the main
 * scene and find the slot filled. Both go through OpenStudio before using Slot1 or HearSlot1,
 * which need a live studio controller.
 */
using System.Diagnostics;
using Container.InfoSystem;
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Home;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;
using PemiLumo.Tests.Driver;
using UI;
using EFolder = UI.MyStudioFolder.EFolder;

namespace PemiLumo.App.Tests.Story;

/// <summary>
/// The whole road in a window: a parent signs in, the camera finds book 1, its menu opens MyStudio, which records the tone
/// spoken into the microphone into the first slot; the recording is heard at the output, and after a restart it is still there.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MyStudioRoadTests : IDisposable
{
    const double TONE = 620;
    readonly string _folder = Directory.CreateTempSubdirectory("pemilumo-road-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    static void OpenStudio(HomeApp home)
    {
        home.PastWarning().UntilMainView();
        Assert.Equal("1", HomeApp.Books.MyBookInfo?.bookNum);
        home.Click("ARMain/MainFrontRoot/btn_record");
        // A missing controller and a block that is still active both fail the pattern, so the wait
        // covers the screen's opening as well as its loading.
        home.Until(() => MyStudioUIController.Instance is { gbj_block.ActiveSelf: false }, "MyStudio with its soundtrack ready", 30);
    }

    /// <summary>
    /// Looked up at each use, so after the restart it gives the new session's slot rather than the
    /// old one.
    /// </summary>
    static MyStudioFolder Slot1 => MyStudioUIController.Instance!.folder_1!;

    /// <summary>Listens at the output while the first slot's recording plays, and checks it is the tone.</summary>
    static void HearSlot1(HomeApp app, SoundServer.PrivateSinks sinks)
    {
        app.Until(() => Slot1.clipToVoice != null, "the recording loaded", 15);
        app.Driver.Click("MyStudio/folder_1/btn_record");
        Assert.Equal(EFolder.LISTEN, Slot1.FolderState);
        // Listens on the monitor source of the output sink, which carries whatever is played into
        // that sink, and opens it before play is pressed.
        using var output = new SinkListener(sinks.Output + ".monitor");
        app.Driver.Click("MyStudio/ClipAudioPlayer/root/playButton");
        double from = output.Seconds;
        app.Until(() => output.Seconds > from + 1.5, "playback heard", 10);
        var heard = output.Samples(from + 0.3);
        Assert.True(Signals.Rms(heard) > 0.05, "the recording is not heard at the output");
        Assert.InRange(Signals.DominantFrequency(heard, SinkListener.Rate), TONE - 10, TONE + 10);
    }

    [WindowFact]
    public void Signed_in_book_1s_studio_records_the_microphone_into_slot_1_plays_it_at_the_output_and_keeps_it_after_a_restart()
    {
        SoundServer.EnsureRunning();
        using var sinks = SoundServer.UsePrivateSinks();
        var hooks = StudioStage.HooksWith(new StudioDevices(sinks.OutputDevice, sinks.MicDevice, sinks.Output, sinks.Mic));
        string tone = Path.Combine(_folder, "tone.wav");
        // Twenty seconds of mono tone, far longer than the three seconds recorded below.
        File.WriteAllBytes(tone, Signals.Wav(Signals.Tone(TONE, 20, 22050), 1, 22050));

        using (var app = new HomeApp(book: 1, dataFolder: _folder, window: true, hooks: hooks))
        {
            app.SignedIn();
            OpenStudio(app);
            app.Driver.Click("MyStudio/folder_1/btn_empty");
            app.Driver.Click("MyStudio/IconPopupLayer/IconListPopup/panel/tg_icon_6");
            app.Driver.Click("MyStudio/IconPopupLayer/IconListPopup/panel/btn_ok");
            // The tone is already being sent when recording starts. It has its own process, so it
            // plays on while the test drives the window.
            using var speaker = Process.Start(new ProcessStartInfo("paplay", $"-d {sinks.Mic} \"{tone}\"") { RedirectStandardError = true })!;
            app.Driver.Click("MyStudio/RecordControl/root/btn_record");
            app.Until(() => DesktopNativeRecorder.Shared.SamplesWritten > 11025 * 3, "three seconds recorded", 20);
            // A second press ends the recording and asks; the popup's second button accepts.
            app.Driver.Click("MyStudio/RecordControl/root/btn_record");
            app.App.ClickPopupButton(2);
            Assert.Equal(EFolder.FINISH_RECORDING, Slot1.FolderState);
            HearSlot1(app, sinks);
            // Disposing a Process object does not end the process, so it is killed explicitly.
            speaker.Kill();
        }

        using (var app = new HomeApp(book: 1, dataFolder: _folder, window: true, hooks: hooks))
        {
            app.App.UntilScene("ARMain", 30);
            OpenStudio(app);
            Assert.Equal(EFolder.FINISH_RECORDING, Slot1.FolderState);
            Assert.Equal(EFolder.EMPTY, MyStudioUIController.Instance!.folder_2!.FolderState);
            Assert.True(HistoryManager.Instance!.GetMyRecordHistory("PELU001").b_isExistFile1);
            // Icon 6, chosen in the first session, is stored as its index behind a slash.
            Assert.Equal("/6", PemiLumoSaveData.GetStringRecordingIconIndex("1", PemiLumoSaveData.ICONFILE_1, ""));
            Assert.Single(Slot1.list_iconSlots, i => i.ActiveSelf);
            HearSlot1(app, sinks);
        }
    }
}

/*
 * Drives the app without a window through scene switches, a restart and the loading overlay. Most
 * tests begin with AppAfterIntro, which starts the app, registers a small test scene and waits for
 * the intro. They then call PemiLumoSceneManager or LoadingManager and step frames until the
 * overlay and the loaded scenes settle. The engine's scene list and the managers' Instance
 * properties are static, so the class belongs to the engine collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using System.Collections;
using Container.AudioPlayer;
using Container.LoadingSystem;
using Container.SceneSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

[Collection(EngineCollection.Name)]
public class SceneSwitchTests
{
    private static string[] LoadedScenes() => SceneManager.LoadedScenes.Select(s => s.Name).ToArray();

    private const string Steps = "StepsTest";

    // A screen that takes five frames to build and says how far it got.
    private static IEnumerator BuildInSteps(SceneBuildContext context)
    {
        // The progress reported goes 0.2, 0.4 up to 1.0, one value per frame, which gives the
        // overlay several different percentages to show.
        context.CreateRoot("StepsRoot").AddComponent<Canvas>();
        for (int i = 1; i <= 5; i++)
        {
            context.Progress = i / 5f;
            yield return null;
        }
    }

    private static AppDriver AppAfterIntro()
    {
        var app = AppDriver.Start();
        // Must come before any switch to the scene, since scenes are loaded by their registered
        // name.
        SceneManager.Registry.Register(Steps, BuildInSteps);
        app.WaitForLog("showIntro", 20);
        return app;
    }

    /// <summary>
    /// Inactive objects are included because the overlay is inactive while hidden. It is looked up
    /// on each use, so no stale object is kept.
    /// </summary>
    private static GameObject Overlay => GameObject.Find("LoadingCanvas", includeInactive: true)!;

    [Fact]
    public void A_switch_unloads_every_scene_but_Container_under_the_overlay_whose_progress_rises_to_100()
    {
        using var app = AppAfterIntro();
        Assert.False(Overlay.ActiveSelf);
        // Collected before the switch, since the canvas goes away with its scene and could not be
        // found afterwards.
        Texture2D[] introTextures = GameObject.Find("IntroCanvas")!.GetComponentsInChildren<Image>().Select(i => i.Texture!).ToArray();
        Assert.Equal(3, introTextures.Length);

        PemiLumoSceneManager.Instance!.loadScene(Steps);
        Assert.Equal(Steps, PemiLumoSceneManager.Instance.mSceneName);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal("잠시만 기다려 주세요.", app.Find<Text>("LoadingCanvas/panel/txt_message").Value);

        var progress = app.Find<Text>("LoadingCanvas/panel/txt_progress");
        var shown = new List<string>();
        app.RunUntil(() =>
        {
            // The condition doubles as a sampler: each time it is checked it notes the text if the
            // overlay is visible and the text differs from the last one noted.
            if (Overlay.ActiveSelf && progress.Value.Length > 0 && (shown.Count == 0 || shown[^1] != progress.Value)) shown.Add(progress.Value);
            return SceneManager.IsSceneLoaded(Steps) && !Overlay.ActiveSelf;
        }, what: "switch finished");

        // Order sorts the names, so the expected list must be alphabetical and the order of
        // loading does not matter.
        Assert.Equal(["Container", Steps], LoadedScenes().Order());
        Assert.All(introTextures, t => Assert.True(t.IsDisposed, t.Name));
        Assert.Equal("100%", shown[^1]);
        int[] percents = shown.Select(s => int.Parse(s.TrimEnd('%'))).ToArray();
        // Three different readings or more show that the figure really moved; a jump from 0% to
        // 100% would also pass the sorting check below.
        Assert.True(percents.Length >= 3, "progress seen: " + string.Join(" ", shown));
        Assert.Equal(percents.Order(), percents);
        Assert.Equal("", progress.Value);
    }

    [Fact]
    public void A_switch_stops_every_playing_sound()
    {
        using var app = AppAfterIntro();
        var sounds = SoundManager.Instance!;
        sounds.Play(AudioClipType.main_bgm_01, true, 0);
        sounds.Play(AudioClipType.touch);
        app.Step();
        Assert.NotEmpty(sounds.playingAudioSources.Concat(sounds.loopingAudioSources));

        PemiLumoSceneManager.Instance!.LoadLoginScene();
        // No frame is stepped after the call, so the sounds must stop within it and not later
        // during the unloading.
        Assert.Empty(sounds.playingAudioSources.Concat(sounds.loopingAudioSources));
    }

    [Fact]
    public void A_switch_requested_while_one_is_unloading_loads_only_the_newest_target()
    {
        using var app = AppAfterIntro();
        PemiLumoSceneManager.Instance!.LoadLoginScene();
        // A single frame leaves the first switch unfinished, so the second request arrives in the
        // middle of it.
        app.Step();
        PemiLumoSceneManager.Instance.loadScene(Steps);

        app.RunUntil(() => SceneManager.IsSceneLoaded(Steps) && !Overlay.ActiveSelf, what: "second switch finished");
        // Gives a late load of Login another 30 frames to show itself before the scenes are
        // checked.
        app.Step(30);
        Assert.Equal(["Container", Steps], LoadedScenes().Order());
    }

    [Fact]
    public void From_only_Container_the_target_loads_at_once_and_a_second_switch_replaces_it()
    {
        using var app = AppAfterIntro();
        var manager = PemiLumoSceneManager.Instance!;
        // Leaves Container alone, so the next switch has no other scene to unload first.
        manager.unloadAllScenes(null, null);
        app.RunUntil(() => LoadedScenes().SequenceEqual(["Container"]), what: "only Container left");

        manager.LoadLoginScene();
        app.RunUntil(() => SceneManager.IsSceneLoaded("Login") && !Overlay.ActiveSelf, what: "Login loaded");
        manager.loadScene(Steps);
        app.RunUntil(() => SceneManager.IsSceneLoaded(Steps) && !Overlay.ActiveSelf, what: "steps scene loaded");
        Assert.Equal(["Container", Steps], LoadedScenes().Order());
        Assert.True(manager.IsSceneLoaded(Steps));
        Assert.False(manager.IsSceneLoaded("Login"));
        Assert.False(manager.IsSceneLoaded("NoSuchScene"));
    }

    [Fact]
    public void Restarting_replaces_every_scene_including_Container_and_runs_the_start_up_again()
    {
        using var app = AppAfterIntro();
        // The old objects are held directly, because a lookup by name or through Instance would
        // return their successors after the restart.
        Scene oldContainer = SceneManager.GetSceneByName("Container")!;
        var oldManager = PemiLumoSceneManager.Instance!;

        // The log keeps the first start's lines, so searches begin at this position to find only
        // those of the second.
        int again = app.Runtime.Log.Memory.Count;
        oldManager.restartApp();
        app.RunUntil(() => app.Runtime.Log.Memory.IndexOf("showIntro", again) >= 0, 20, "second intro");

        Assert.False(oldContainer.IsLoaded);
        Assert.Equal(["Container", "Intro"], LoadedScenes().Order());
        Assert.NotSame(oldManager, PemiLumoSceneManager.Instance);
        Assert.True(app.Runtime.Log.Memory.IndexOf("loadContainer", again) >= 0);
    }

    [Fact]
    public void Every_scene_of_the_app_is_registered_by_name()
    {
        using var app = AppDriver.Start();
        foreach (string name in new[] { "Intro", "Container", "Login", "ARMain", "ListenNTogether", "MyStudio", "StoryCollect" })
            Assert.True(SceneManager.Registry.Contains(name), name);
    }

    [Fact]
    public void The_overlay_keeps_its_message_when_shown_with_none_and_hides_at_once_for_a_finished_operation()
    {
        using var app = AppAfterIntro();
        var loading = LoadingManager.Instance!;
        var message = app.Find<Text>("LoadingCanvas/panel/txt_message");
        var dim = app.Find<CanvasGroup>("LoadingCanvas/dim");

        loading.ShowLoading("콘텐츠를 다운로드 중입니다.", 0.6f);
        // An empty message leaves the old text in place, but the dimming still changes from 0.6 to
        // 0.4.
        loading.ShowLoading("", 0.4f);
        Assert.True(loading.IsShowLoading());
        Assert.Equal("콘텐츠를 다운로드 중입니다.", message.Value);
        Assert.Equal(0.4f, dim.Alpha);
        Assert.Contains("Is Show Loading : True", app.Log);

        // Loads through the engine directly, because the app's own manager would show the overlay
        // itself.
        AsyncOperation done = SceneManager.LoadSceneAsync(Steps, LoadSceneMode.Additive);
        app.RunUntil(() => done.IsDone, what: "load done");
        // Unlike the call above, this one ends with an empty message, as the overlay closes at
        // once for an operation already done.
        loading.ShowLoading(done, "", true, 1f);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal("", message.Value);
    }

    [Fact]
    public void The_overlay_takes_the_clicks_meant_for_the_screen_beneath()
    {
        using var app = AppAfterIntro();
        GameObject intro = GameObject.Find("IntroCanvas")!;
        var buttonObject = new GameObject("btn_probe", intro);
        buttonObject.Transform.SetSize(200, 100);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        app.Step();
        var centre = buttonObject.Transform.ScreenRect.Center;

        LoadingManager.Instance!.ShowLoading("콘텐츠를 다운로드 중입니다.", 0.5f);
        app.ClickAt(centre).Step();
        Assert.Equal(0, clicks);

        LoadingManager.Instance.HideLoading();
        // The same click must now count, which proves that the earlier zero came from the overlay
        // and not from a missed button.
        app.ClickAt(centre).Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_download_jumping_past_0_89_shows_100_for_one_frame_then_hides_though_not_done()
    {
        using var app = AppAfterIntro();
        var progressText = app.Find<Text>("LoadingCanvas/panel/txt_progress");
        float progress = 0f;
        // The second callback never reports completion, so only the progress value can close the
        // overlay.
        LoadingManager.Instance!.ShowLoading(() => progress, () => false, "콘텐츠를 다운로드 중입니다.", 0.8f);
        Assert.Equal("0%", progressText.Value);

        progress = 0.426f;
        app.Step();
        // This path cuts the fraction off: 0.426 shows 42%, while UpdateProgress, tested below,
        // rounds the same value to 43.
        Assert.Equal("42%", progressText.Value);

        progress = 0.97f;
        app.Step();
        Assert.Equal("100%", progressText.Value);
        Assert.True(Overlay.ActiveSelf);
        app.Step();
        Assert.False(Overlay.ActiveSelf);
    }

    [Fact]
    public void A_reported_progress_shows_as_the_nearest_whole_percentage_without_a_sign()
    {
        using var app = AppAfterIntro();
        var progressText = app.Find<Text>("LoadingCanvas/panel/txt_progress");
        Loading view = LoadingManager.Instance!.loading_pemilumo!;
        foreach (var (value, shown) in new[] { (0.426f, "43"), (0.421f, "42"), (0f, "0"), (1f, "100") })
        {
            view.UpdateProgress(value);
            Assert.Equal(shown, progressText.Value);
        }
    }
}

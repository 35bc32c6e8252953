using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

[Collection(EngineCollection.Name)]
public class StartupTests
{
    private static string[] LoadedScenes() => SceneManager.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Startup_loads_Container_passes_the_permission_step_and_plays_the_intro_then_stops()
    {
        using var app = AppDriver.Start();
        app.WaitForLog("showIntro", 20);
        var log = app.Runtime.Log.Memory;
        int container = log.IndexOf("loadContainer");
        int permission = log.IndexOf("requestPermission");
        int intro = log.IndexOf("showIntro");
        Assert.True(container >= 0 && container < permission && permission < intro, string.Join("\n", app.Log));
        Assert.Contains("Container", LoadedScenes());
        Assert.Contains("Intro", LoadedScenes());

        // The start-up goes on after the intro with the network check.
        app.Step(60 * 10);
        Assert.True(log.IndexOf("checkNetWork") > intro);
        Assert.DoesNotContain(app.Log, l => l.StartsWith("Routine failed") || l.StartsWith("Scene build failed"));
    }

    private static float OutQuart(float x) => 1 - MathF.Pow(1 - Math.Clamp(x, 0, 1), 4);

    // Seconds after "showIntro" → opacities: studio logo in over 0-2 s and out over 2-4 s; app logo in over 4-6 s, out over 6-8 s.
    public static TheoryData<float, float, float> Opacities => new()
    {
        { 0.5f, OutQuart(0.25f), 0f },
        { 1.0f, OutQuart(0.5f), 0f },
        { 1.9f, OutQuart(0.95f), 0f },
        { 3.0f, 1 - OutQuart(0.5f), 0f },
        { 3.9f, 1 - OutQuart(0.95f), 0f },
        { 5.0f, 0f, OutQuart(0.5f) },
        { 5.9f, 0f, OutQuart(0.95f) },
        { 7.0f, 0f, 1 - OutQuart(0.5f) },
        { 8.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Opacities))]
    public void The_two_logos_fade_in_and_out_in_turn(float seconds, float ci, float bi)
    {
        // With no server answering, the start-up waits on the intro after the logos, so the last fade-out can
        // be watched to its end instead of racing the switch to the login screen.
        using var app = AppDriver.Start(new AppDriverOptions
        {
            Options = new DesktopOptions { ServerUrl = $"http://127.0.0.1:{PemiLumo.Base.LoopbackPort.Free()}" },
        });
        app.RunUntil(() => SceneManager.IsSceneLoaded("Intro"), what: "Intro loaded");
        var ciGroup = app.Find<CanvasGroup>("IntroCanvas/img_ci");
        var biGroup = app.Find<CanvasGroup>("IntroCanvas/img_bi");
        Assert.Equal((0f, 0f), (ciGroup.Alpha, biGroup.Alpha));

        app.WaitForLog("showIntro", 20);
        double start = Time.UnscaledTime;
        app.RunUntil(() => Time.UnscaledTime - start >= seconds - 1e-6, 20, what: $"{seconds} s after the intro began");

        // One frame of the 60 Hz clock moves a fade by at most 2 % here.
        Assert.Equal(ci, ciGroup.Alpha, 0.025f);
        Assert.Equal(bi, biGroup.Alpha, 0.025f);
    }
}

/*
 * Checks the static AppInfo calls and the lookup of developer scenes against a live engine. Each
 * test creates its TestEngine first, because the static calls act on that engine's runtime: the
 * opener set there receives the addresses, and Quit raises its flag.
 */
using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class AppInfoTests
{
    [Theory]
    [InlineData("https://pemilumo.example/help", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_are_opened_in_the_browser(string url, bool opened)
    {
        using var e = new TestEngine();
        var seen = new List<string>();
        // Recording the addresses in a list keeps the test from launching a real browser.
        e.Runtime.UrlOpener = seen.Add;
        Assert.Equal(opened, AppInfo.OpenUrl(url));
        // The return value alone would not show that a refused address stayed away from the
        // opener.
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Facts_about_the_app_and_a_device_id_that_stays()
    {
        var identity = EngineIdentity.Anonymous with { Identifier = "org.example.storybook" };
        using var e = new TestEngine(identity: identity);
        Assert.Equal("org.example.storybook", AppInfo.Identifier);
        Assert.Equal("Linux", AppInfo.Platform);
        Assert.Equal(e.DataFolder, AppInfo.DataPath);
        Assert.True(AppInfo.FreeDiskSpace > 0);
        var id = AppInfo.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, AppInfo.DeviceId);
        // Read before Quit as well, so the change can only come from that call, which raises a
        // flag and leaves the test process running.
        Assert.False(e.Runtime.QuitRequested);
        AppInfo.Quit();
        Assert.True(e.Runtime.QuitRequested);
    }

    /// <summary>
    /// Nothing calls this method directly: registering the assembly finds it by the attribute, and
    /// its name there must match the one the test below loads.
    /// </summary>
    [DeveloperScene("ProbePanel")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "found by its DeveloperScene attribute")]
    private static IEnumerator BuildProbe(SceneBuildContext ctx)
    {
        ctx.CreateRoot("probe");
        yield break;
    }

    [Fact]
    public void Developer_scenes_are_found_by_their_attribute_and_kept_apart_from_app_scenes()
    {
        using var e = new TestEngine(withScene: false);
        var registry = e.Runtime.Scenes.Registry;
        registry.RegisterDeveloperScenesIn(typeof(AppInfoTests).Assembly);
        Assert.True(registry.IsDeveloperScene("ProbePanel"));
        // Names leaves developer scenes out, yet the load below still finds this one by name.
        Assert.DoesNotContain("ProbePanel", registry.Names);
        var op = SceneManager.LoadSceneAsync("ProbePanel");
        // Loading spans frames, so the engine has to be stepped until it is done before the root
        // object can be looked for.
        Assert.True(e.Runtime.StepUntil(() => op.IsDone, 5));
        Assert.NotNull(GameObject.Find("probe"));
    }
}

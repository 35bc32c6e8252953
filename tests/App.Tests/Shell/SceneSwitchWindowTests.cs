/*
 * Switches from the intro to a test scene whose build step asks the graphics backend how many
 * unused resources it can still release. A count of zero means that the intro's pictures were
 * already freed.
 */
using System.Collections;
using Container.SceneSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

[Collection(EngineCollection.Name)]
public class SceneSwitchWindowTests
{
    [WindowFact]
    public void The_pictures_of_the_unloaded_screens_are_freed_before_the_next_screen_loads()
    {
        using var app = AppDriver.Start(new AppDriverOptions { Window = true });
        // Stays null until the build step has run, which keeps "not yet run" apart from a count of
        // 0.
        int? leftOver = null;
        SceneManager.Registry.Register("NextTest", _ => Next());
        IEnumerator Next()
        {
            // The body of an iterator runs only when the scene build steps it, so the sweep
            // happens then and not at registration. The cast needs the windowed backend.
            leftOver = ((RaylibBackend)EngineRuntime.Current.Backend).ReleaseUnusedResources();
            yield break;
        }
        app.WaitForLog("showIntro", 20);
        app.Step(5);

        PemiLumoSceneManager.Instance!.loadScene("NextTest");
        app.RunUntil(() => leftOver.HasValue, 20, "next screen built");

        // The intro's pictures were drawn, then disposed with their scene: nothing is left for a later sweep.
        Assert.Equal(0, leftOver);
    }
}

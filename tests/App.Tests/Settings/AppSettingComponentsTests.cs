/*
 * Runs the app's start-up with an extra object carrying ContainerCollisionPreventor and checks
 * that the object ends up switched off.
 */
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Settings;

[Collection(EngineCollection.Name)]
public sealed class AppSettingComponentsTests
{
    [Fact]
    public void A_stand_in_for_Container_switches_itself_off_once_the_scene_manager_exists_and_multi_touch_is_logged()
    {
        using var app = new LoginApp();
        app.UntilLog("loadContainer");
        var standIn = new GameObject("ContainerStandIn");
        var child = new GameObject("child", standIn);
        standIn.AddComponent<ContainerCollisionPreventor>();
        app.UntilLog("showIntro");
        app.Driver.Step(2);
        Assert.NotNull(Container.SceneSystem.PemiLumoSceneManager.Instance);
        Assert.False(standIn.ActiveSelf);
        // Only the parent carries the component, so the child is checked through its place in the
        // hierarchy: an inactive parent makes it inactive too.
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains("Current MultiTouch State is False", app.Driver.Log);
    }
}

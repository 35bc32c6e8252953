using Container.UtilSystem;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>The app as the engine sees it: its scenes by name, starting with Intro.</summary>
public sealed class PemiLumoGame : IEngineApp
{
    public const string SceneIntro = PemiLumoText.SCENE_INTRO;
    public const string SceneContainer = PemiLumoText.SCENE_CONTAINER;
    public const string SceneLogin = PemiLumoText.SCENE_LOGIN;
    public const string SceneARMain = PemiLumoText.SCENE_ARMAIN;
    public const string SceneListenNTogether = PemiLumoText.SCENE_LISTENNTOGETHER;
    public const string SceneMyStudio = PemiLumoText.SCENE_MYSTUDIO;
    public const string SceneStoryCollect = PemiLumoText.SCENE_STORYCOLLECT;

    public string FirstScene => SceneIntro;

    /// <summary>The newest screen: Container stays loaded under every screen (its popups are listed with the screen's UI).</summary>
    public string ShownScene(IReadOnlyList<Scene> loaded) =>
        loaded.LastOrDefault(s => s.IsLoaded && s.Name != SceneContainer)?.Name ?? SceneContainer;

    public void RegisterScenes(SceneRegistry registry)
    {
        registry.Register(SceneIntro, IntroScene.Build);
        registry.Register(SceneContainer, ContainerScene.Build);
        registry.Register(SceneLogin, LoginScene.Build);
        registry.Register(SceneARMain, ARMainScene.Build);
        registry.Register(SceneListenNTogether, ListenNTogetherScene.Build);
        registry.Register(SceneMyStudio, MyStudioScene.Build);
        registry.Register(SceneStoryCollect, StoryCollectScene.Build);
        registry.RegisterDeveloperScenesIn(typeof(PemiLumoGame).Assembly);
    }
}

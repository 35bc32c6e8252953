using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>The app as the engine sees it: its scenes by name, starting with Intro.</summary>
public sealed class PemiLumoGame : IEngineApp
{
    public const string SceneIntro = "Intro";
    public const string SceneContainer = "Container";
    public const string SceneLogin = "Login";
    public const string SceneARMain = "ARMain";
    public const string SceneListenNTogether = "ListenNTogether";
    public const string SceneMyStudio = "MyStudio";
    public const string SceneStoryCollect = "StoryCollect";

    public string FirstScene => SceneIntro;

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

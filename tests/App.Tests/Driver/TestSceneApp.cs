using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo.Tests.Driver;

/// <summary>A one-scene app built by a test, for driving engine pieces without the real app's flow.</summary>
public sealed class TestSceneApp(Action<GameObject> build, string sceneName = "TestScene") : IEngineApp
{
    public string FirstScene => sceneName;

    public void RegisterScenes(SceneRegistry registry) => registry.Register(sceneName, Build);

    private IEnumerator Build(SceneBuildContext ctx)
    {
        var canvas = ctx.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        build(canvas);
        yield break;
    }
}

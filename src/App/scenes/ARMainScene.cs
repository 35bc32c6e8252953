using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the ARMain scene.</summary>
public static class ARMainScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("ARMain");
        root.AddComponent<Canvas>();
        TavrinARForUnity.TavrinARSceneContent.Create(context);
        context.Progress = 1f;
        yield break;
    }
}

using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the Intro scene.</summary>
public static class IntroScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("Intro");
        root.AddComponent<Canvas>();
        context.Progress = 1f;
        yield break;
    }
}

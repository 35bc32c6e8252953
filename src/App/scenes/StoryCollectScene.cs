using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the StoryCollect scene.</summary>
public static class StoryCollectScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("StoryCollect");
        root.AddComponent<Canvas>();
        context.Progress = 1f;
        yield break;
    }
}

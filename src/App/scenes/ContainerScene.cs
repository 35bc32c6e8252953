using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the Container scene.</summary>
public static class ContainerScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("Container");
        root.AddComponent<Canvas>().SortingOrder = 100;
        context.Progress = 1f;
        yield break;
    }
}

using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the ListenNTogether scene.</summary>
public static class ListenNTogetherScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("ListenNTogether");
        root.AddComponent<Canvas>();
        context.Progress = 1f;
        yield break;
    }
}

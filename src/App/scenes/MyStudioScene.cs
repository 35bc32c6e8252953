using System.Collections;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the MyStudio scene.</summary>
public static class MyStudioScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("MyStudio");
        root.AddComponent<Canvas>();
        context.Progress = 1f;
        yield break;
    }
}

using System.Collections;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the ListenNTogether scene.</summary>
public static class ListenNTogetherScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("ListenNTogether");
        root.AddComponent<Canvas>();
        UI.ActivityPlaceholder.Build(root, PemiLumoText.SCENE_LISTENNTOGETHER, MainEnumType.EARMainViewType.Main, "듣기와 함께 읽기");
        context.Progress = 1f;
        yield break;
    }
}

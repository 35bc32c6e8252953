using System.Collections;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the MyStudio scene.</summary>
public static class MyStudioScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("MyStudio");
        root.AddComponent<Canvas>();
        UI.ActivityPlaceholder.Build(root, PemiLumoText.SCENE_MYSTUDIO, MainEnumType.EARMainViewType.Main, "나만의 동화 만들기");
        context.Progress = 1f;
        yield break;
    }
}

using System.Collections;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the StoryCollect scene.</summary>
public static class StoryCollectScene
{
    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("StoryCollect");
        root.AddComponent<Canvas>();
        var collection = Container.InfoSystem.UserInfoManager.Instance?.MyCollectType ?? MainEnumType.EMyCollectType.POCKET;
        UI.ActivityPlaceholder.Build(root, PemiLumoText.SCENE_STORYCOLLECT + "/" + collection, MainEnumType.EARMainViewType.AR,
            collection == MainEnumType.EMyCollectType.MYSTUDIO ? "나만의 동화 모음" : "읽은 동화 모음");
        context.Progress = 1f;
        yield break;
    }
}

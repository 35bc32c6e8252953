using System.Collections;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;
using UI;

namespace PemiLumo;

/// <summary>
/// Builds the StoryCollect scene: the thumbnail loader and both collections (read books and recordings), each with
/// its panel and its pool of item views; the loader opens the one the screen was asked for.
/// </summary>
public static class StoryCollectScene
{
    /// <summary>Item views per collection: the rows a view shows and the half view below it, with room to spare.</summary>
    public const int POOL_COUNT = 16;

    public const string POCKET_TITLE = "내가 읽은 전래 동화";
    public const string STUDIO_TITLE = "나만의 동화";
    public const string POCKET_EMPTY = "아직 읽은 동화가 없어요.\n책을 보여 주고 이야기를 끝까지 들어 보세요.";
    public const string STUDIO_EMPTY = "아직 책이 없어요.";

    public static IEnumerator Build(SceneBuildContext context)
    {
        var root = context.CreateRoot("StoryCollect");
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        // The loader first: the collections find it awake.
        var images = root.AddComponent<StoryCollectImageCotroller>();
        var owned = root.AddComponent<OwnedTextures>();

        var drawing = Task.Run(() => (
            Art: CollectionArt.Draw(StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH, StoryCollectImageCotroller.COLLECT_THUMNAIL_HEIGHT),
            BoxOff: PopupSkin.CheckBox(CollectItemViews.BOX_SIZE, ticked: false),
            BoxOn: PopupSkin.CheckBox(CollectItemViews.BOX_SIZE, ticked: true)));
        while (!drawing.IsCompleted) yield return null;
        var (art, boxOff, boxOn) = drawing.GetAwaiter().GetResult();
        var textures = CollectTextures.From(art, boxOff, boxOn, [], owned);
        context.Progress = 0.6f;

        PopupUi.Picture(PopupUi.Fill("background", root), textures.Background);
        images.sp_noThumbnail = textures.NoThumbnail;
        var ui = new PopupUi();
        images.obj_pocket = Pocket(ui, root, textures, images);
        images.obj_studio = Studio(ui, root, textures, images);
        context.Progress = 1f;
    }

    static MyPocketCollectController Pocket(PopupUi ui, GameObject parent, CollectTextures textures, StoryCollectImageCotroller images)
    {
        var go = PopupUi.Fill("PocketCollect", parent);
        var controller = go.AddComponent<MyPocketCollectController>();
        controller.obj_images = images;
        var parts = CollectPanelBuilder.Build(ui, go, controller, textures, POCKET_TITLE, textures.Pemi, POCKET_EMPTY);
        controller.mPocketCollectContent = parts.Content;
        controller.gbj_pocketTotalOn = parts.TotalOn;
        controller.gbj_pocketTotalOff = parts.TotalOff;
        parts.Total.OnValueChanged.AddListener(controller.OnValueChangedTotalToggle);
        var pool = PopupUi.Fill("PocketItemPool", go).AddComponent<PocketItemPool>();
        pool.PoolCount = POOL_COUNT;
        pool.itemTemplate = parent => CollectItemViews.BuildPocketItem(parent, textures);
        parts.Root.SetActive(false);
        return controller;
    }

    static MyStudioCollectController Studio(PopupUi ui, GameObject parent, CollectTextures textures, StoryCollectImageCotroller images)
    {
        var go = PopupUi.Fill("StudioCollect", parent);
        var controller = go.AddComponent<MyStudioCollectController>();
        controller.obj_images = images;
        var parts = CollectPanelBuilder.Build(ui, go, controller, textures, STUDIO_TITLE, textures.Lumo, STUDIO_EMPTY);
        controller.mStoryCollectContent = parts.Content;
        controller.gbj_storyTotalOn = parts.TotalOn;
        controller.gbj_storyTotalOff = parts.TotalOff;
        parts.Total.OnValueChanged.AddListener(controller.OnValueChangedTotalToggle);
        var pool = PopupUi.Fill("StoryItemPool", go).AddComponent<StoryItemPool>();
        pool.PoolCount = POOL_COUNT;
        pool.itemTemplate = parent => CollectItemViews.BuildStoryItem(parent, textures);
        parts.Root.SetActive(false);
        return controller;
    }
}

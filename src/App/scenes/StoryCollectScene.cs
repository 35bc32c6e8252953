/*
 * Draws the scene's pictures on a worker task while the coroutine yields, then makes textures of
 * them and assembles two panels through one generic routine. Pocket and Studio supply only what
 * differs: the types, texts, host picture, field wiring and item builder. Collection does the
 * shared work of creating the controller, panel and pool. Both controllers get the same loader,
 * which in turn keeps them in obj_pocket and obj_studio.
 */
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

        // Only drawing happens inside the task; CollectTextures.From runs after it has ended, back
        // in the coroutine, so keep engine objects out of this lambda.
        var drawing = Task.Run(() => (
            Art: CollectionArt.Draw(StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH, StoryCollectImageCotroller.COLLECT_THUMNAIL_HEIGHT),
            BoxOff: PopupSkin.CheckBox(CollectItemViews.BOX_SIZE, ticked: false),
            BoxOn: PopupSkin.CheckBox(CollectItemViews.BOX_SIZE, ticked: true),
            Stickers: Enumerable.Range(0, StudioArt.IconNames.Length).Select(n => CollectionArt.OnBadge(StudioArt.Icon(n, CollectItemViews.ICON_SIZE))).ToArray()));
        while (!drawing.IsCompleted) yield return null;
        // A failed task also counts as completed and ends the wait above; GetResult then rethrows
        // its exception here, before any panel is built.
        var (art, boxOff, boxOn, stickers) = drawing.GetAwaiter().GetResult();
        var textures = CollectTextures.From(art, boxOff, boxOn, stickers, owned);
        context.Progress = 0.6f;

        PopupUi.Picture(PopupUi.Fill("background", root), textures.Background);
        images.sp_noThumbnail = textures.NoThumbnail;
        var ui = new PopupUi();
        images.obj_pocket = Pocket(ui, root, textures, images);
        images.obj_studio = Studio(ui, root, textures, images);
        context.Progress = 1f;
    }

    /// <summary>
    /// The lambdas are the type-specific part: the first stores the panel's parts in the
    /// controller's own fields, which have other names in the studio controller, and the second
    /// fills one pooled item.
    /// </summary>
    static MyPocketCollectController Pocket(PopupUi ui, GameObject parent, CollectTextures textures, StoryCollectImageCotroller images) =>
        Collection<MyPocketCollectController, PocketItem, PocketItemPool>(ui, parent, "PocketCollect", POCKET_TITLE, textures.Pemi, POCKET_EMPTY, textures, images,
            (controller, parts) =>
            {
                controller.mPocketCollectContent = parts.Content;
                controller.gbj_pocketTotalOn = parts.TotalOn;
                controller.gbj_pocketTotalOff = parts.TotalOff;
                parts.Total.OnValueChanged.AddListener(controller.OnValueChangedTotalToggle);
            },
            item => CollectItemViews.BuildPocketItem(item, textures));

    /// <summary>
    /// Mirrors Pocket with the studio's types and fields; a change to the wiring of the total
    /// toggle usually belongs in both.
    /// </summary>
    static MyStudioCollectController Studio(PopupUi ui, GameObject parent, CollectTextures textures, StoryCollectImageCotroller images) =>
        Collection<MyStudioCollectController, StoryItem, StoryItemPool>(ui, parent, "StudioCollect", STUDIO_TITLE, textures.Lumo, STUDIO_EMPTY, textures, images,
            (controller, parts) =>
            {
                controller.mStoryCollectContent = parts.Content;
                controller.gbj_storyTotalOn = parts.TotalOn;
                controller.gbj_storyTotalOff = parts.TotalOff;
                parts.Total.OnValueChanged.AddListener(controller.OnValueChangedTotalToggle);
            },
            item => CollectItemViews.BuildStoryItem(item, textures));

    /// <summary>A collection's controller with its panel (hidden until it opens) and its pool of item views.</summary>
    static TController Collection<TController, TItem, TPool>(PopupUi ui, GameObject parent, string name, string title, Texture2D host, string empty,
        CollectTextures textures, StoryCollectImageCotroller images, Action<TController, CollectPanelBuilder.Parts> takeParts, Func<GameObject, TItem> item)
        where TController : StoryCollectController, new() where TItem : CollectItem where TPool : CollectItemPool<TItem>, new()
    {
        var go = PopupUi.Fill(name, parent);
        var controller = go.AddComponent<TController>();
        // Set before the panel is built, since the builder receives this controller.
        controller.obj_images = images;
        var parts = CollectPanelBuilder.Build(ui, go, controller, textures, title, host, empty);
        takeParts(controller, parts);
        var pool = PopupUi.Fill(typeof(TPool).Name, go).AddComponent<TPool>();
        // Count and template are assigned after the component is added, so code that runs during
        // AddComponent sees neither of them.
        pool.PoolCount = POOL_COUNT;
        pool.itemTemplate = item;
        // Hiding comes last, once the parts are wired and the pool has its count and template.
        parts.Root.SetActive(false);
        return controller;
    }
}

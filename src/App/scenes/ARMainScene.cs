using System.Collections;
using System.Numerics;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using TavrinARForUnity;
using UI;

namespace PemiLumo;

/// <summary>
/// Builds the ARMain scene: the camera with one trackable per trained page, and over it the home screen's canvas with
/// the book menu (behind), the camera view, the sliding book front, the drop-down menu and the vocabulary dictionary.
/// </summary>
public static class ARMainScene
{
    /// <summary>Where the two views rest: the slide target above (the shown view) and below (the waiting one).</summary>
    public static readonly Vector2 TopTarget = Vector2.Zero;
    public static readonly Vector2 DownTarget = new(0, -Screen.DesignHeight);

    public static IEnumerator Build(SceneBuildContext context)
    {
        var art = ARMainArt.Take();
        var lumoLines = HostNarrations.LoadAsync(HostCharacter.Lumo);
        var pemiLines = HostNarrations.LoadAsync(HostCharacter.Pemi);

        var ar = TavrinARSceneContent.Create(context);
        context.Progress = 0.3f;
        yield return null;

        var root = context.CreateRoot("ARMain");
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        // In a window of another shape the sliding views stay inside the screen instead of crossing the bars beside it.
        root.AddComponent<RectMask2D>();
        var owned = root.AddComponent<OwnedTextures>();
        var controller = root.AddComponent<ARUIController>();
        controller.gbj_tavrinARManager = ar.Root;
        foreach (var page in ar.Trackables)
        {
            var trackable = page;
            trackable.onFound = () => controller.AROnFound(trackable.bookNumber);
        }

        while (!art.IsCompleted || !lumoLines.IsCompleted || !pemiLines.IsCompleted) yield return null;
        var ui = new ARMainUi(art.GetAwaiter().GetResult(), owned);
        context.Progress = 0.6f;

        MainViewBuilder.BuildBack(ui, root, controller, lumoLines.GetAwaiter().GetResult(), pemiLines.GetAwaiter().GetResult());
        ARViewBuilder.Build(ui, root, controller);
        MainViewBuilder.BuildFront(ui, root, controller);
        DropDownMenuBuilder.Build(ui, root, controller);
        VocaDicBuilder.Build(ui, root, controller);

        controller.rt_toptarget = Target(root, "rt_toptarget", TopTarget);
        controller.rt_downtarget = Target(root, "rt_downtarget", DownTarget);
        controller.gbj_mainFrontRoot.Transform.AnchoredPosition = DownTarget;
        context.Progress = 1f;
    }

    static RectTransform Target(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        go.Transform.AnchoredPosition = position;
        return go.Transform;
    }
}

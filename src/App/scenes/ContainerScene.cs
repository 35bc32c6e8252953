/*
 * Builds the managers on one root object, then the hidden loading overlay, then the popup views,
 * yielding between these stages so that frames can run. The sounds and pictures come from
 * StartupAssets as work already under way; Build takes them at the start and waits for each result
 * at the step that uses it. DrawOverlayAsync does the overlay's drawing off the main thread, and
 * BuildLoadingOverlay turns those pixels into textures and scene objects. The overlay's objects
 * hang under their own root, but its controlling component and its textures belong to the
 * managers' object.
 */
using System.Collections;
using System.Numerics;
using Container.LoadingSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.PlatformSystem;
using Container.AudioPlayer;
using Container.SceneSystem;
using Container.UtilSystem;
using Container.WebViewSystem;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace PemiLumo;

/// <summary>Builds the Container scene: the long-lived managers and the loading overlay. It is never unloaded.</summary>
public static class ContainerScene
{
    /// <summary>Draw order of the loading overlay: above every screen, below popups.</summary>
    public const int LOADING_SORTING_ORDER = 800;

    /// <summary>
    /// The order carries dependencies: the recording repair runs before the managers are added, and
    /// the LoadingManager must exist before the overlay can be assigned to it. Progress moves
    /// through 0.3, 0.6 and 1 as the stages finish.
    /// </summary>
    public static IEnumerator Build(SceneBuildContext context)
    {
        // Synthesised and drawn on pool threads, normally started with the process (see StartupAssets).
        var sounds = StartupAssets.TakeSounds();
        // Taken early but waited for last, so a slow portrait does not hold up the managers or the
        // overlay.
        var portraits = StartupAssets.TakePortraits();
        var overlayArt = StartupAssets.TakeLoadingOverlay();
        GameObject managers = context.CreateRoot(PemiLumoText.SCENE_CONTAINER);
        // Before anything reads the recording history: a run killed while recording is settled here.
        Container.MicRecordSystem.RecordFileRepair.Run();

        // The long-lived managers, one line each; every one publishes its Instance when it wakes.
        managers.AddComponent<PemiLumoSceneManager>();
        // Kept in a variable because its overlay is assigned only after the first yield; until
        // then a frame can pass without one.
        LoadingManager loadingManager = managers.AddComponent<LoadingManager>();
        SoundManagerSetup.Create(managers, StartupAssets.Wait(sounds));
        PlatformManagersSetup.Create(managers);
        SettingsManagersSetup.Create(managers);
        NetworkManagersSetup.Create(managers);
        WebViewSetup.Create(context, managers);
        Container.InfoSystem.ContentManagersSetup.Create(managers);
        managers.AddComponent<PopupLinkWiring>();
        context.Progress = 0.3f;
        yield return null;

        loadingManager.loading_pemilumo = BuildLoadingOverlay(context, managers, StartupAssets.Wait(overlayArt));
        context.Progress = 0.6f;
        yield return null;

        PopupViewFactory.Build(context, HostPortraits.From(StartupAssets.Wait(portraits)));
        context.Progress = 1f;
    }

    /// <summary>The loading overlay's pictures: the backdrop and the sliced panel.</summary>
    public sealed record OverlayPictures(ArtPixels Backdrop, SlicedArt Panel);

    /// <summary>Draws the overlay's pictures, each on a pool thread of its own.</summary>
    public static async Task<OverlayPictures> DrawOverlayAsync()
    {
        // Drawn at a fixed 640 by 400; the dim object that shows it is stretched over the whole
        // canvas.
        var backdrop = Task.Run(() => BackgroundArt.Gradient(640, 400, ArtPalette.Butter, ArtPalette.Peach));
        var panel = Task.Run(() => PanelArt.SlicedPanel(48, ArtPalette.Cream, ArtPalette.Apricot, 5f, PanelShadowBlur));
        // Both tasks are already running, so awaiting them in turn takes about as long as the
        // slower one. ConfigureAwait(false) lets the method finish without returning to the
        // caller's context, even when that thread is busy.
        return new OverlayPictures(await backdrop.ConfigureAwait(false), await panel.ConfigureAwait(false));
    }

    /// <summary>
    /// Used both to draw the panel and to compute its margin. The two uses must agree, or the
    /// panel's face no longer matches its 560 by 280 box.
    /// </summary>
    const float PanelShadowBlur = 10f;

    private static Loading BuildLoadingOverlay(SceneBuildContext context, GameObject managers, OverlayPictures pictures)
    {
        GameObject root = context.CreateRoot("LoadingCanvas");
        root.AddComponent<Canvas>().SortingOrder = LOADING_SORTING_ORDER;
        root.Transform.Stretch();
        // Held by the managers' object: the overlay root starts inactive and would never wake to free them.
        var textures = managers.AddComponent<OwnedTextures>();

        var dimObject = new GameObject("dim", root);
        dimObject.Transform.Stretch();
        var dimImage = dimObject.AddComponent<Image>();
        dimImage.Texture = textures.Add(pictures.Backdrop, "loading-dim");
        // The group sits on the backdrop alone, so changing its alpha leaves the panel and its
        // texts as they are.
        CanvasGroup dim = dimObject.AddComponent<CanvasGroup>();

        var panel = new GameObject("panel", root);
        panel.Transform.SetSize(560, 280);
        var panelArt = pictures.Panel;
        int margin = PanelArt.ShadowMargin(PanelShadowBlur);
        var panelImage = new GameObject("panelImage", panel);
        // The picture includes the shadow, so its box grows by the margin on each side. The
        // visible face then still covers the panel's 560 by 280, with the shadow falling outside
        // it.
        panelImage.Transform.SetSize(560 + 2 * margin, 280 + 2 * margin);
        var panelPicture = panelImage.AddComponent<Image>();
        panelPicture.Sprite = Sprite.Sliced(textures.Add(panelArt.Pixels, "loading-panel"), panelArt.Border);
        // Sliced drawing stretches the middle of the small picture and keeps its borders, so the
        // corners are not distorted at this size.
        panelPicture.Type = ImageType.Sliced;

        var spinner = new GameObject("spinner", panel);
        spinner.Transform.AnchoredPosition = new Vector2(0, 70);
        spinner.Transform.SetSize(160, 40);
        // One colour for each of the three dots; a fourth dot would need a colour here as well as
        // a longer array and loop.
        Color[] dotColours = [ArtPalette.Coral.ToColor(), ArtPalette.Honey.ToColor(), ArtPalette.Leaf.ToColor()];
        var dots = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = new GameObject("dot" + (i + 1), spinner);
            dot.Transform.SetSize(28, 28);
            // Centres the row on the spinner: x is -44, 0 and 44, which leaves 16 between dots 28
            // wide.
            dot.Transform.AnchoredPosition = new Vector2((i - 1) * 44, 0);
            var image = dot.AddComponent<Image>();
            image.Color = dotColours[i];
            // Half of the dot's size, which turns the square into a circle.
            image.CornerRadius = 14;
            dots[i] = dot.Transform;
        }
        spinner.AddComponent<LoadingSpinner>().arr_dots = dots;

        Text message = AddText(panel, "txt_message", new Vector2(0, -10), 34, ArtPalette.Cocoa.ToColor());
        Text progress = AddText(panel, "txt_progress", new Vector2(0, -80), 30, ArtPalette.Coral.ToColor());

        // Added to the managers' object, which stays active while the overlay's root is switched
        // off.
        var loading = managers.AddComponent<Loading>();
        loading.root = root;
        loading.dim = dim;
        loading.txt_message = message;
        loading.txt_progress = progress;
        // Done once the tree is complete: the overlay stays hidden until its root is activated.
        root.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Leaves the text without a value; Loading gets the two labels made here and can fill them in.
    /// </summary>
    private static Text AddText(GameObject parent, string name, Vector2 position, float size, Color colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetSize(520, 60);
        go.Transform.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}

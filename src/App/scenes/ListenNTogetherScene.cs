/*
 * Assembles the story screen under one canvas and hands its parts to the
 * ListenNTogetherUIController, whose methods the top buttons call. The large pictures are drawn by
 * a task while Build makes the two players and the top bar; once it completes, the backgrounds,
 * cover, theme animations, night overlay, bubble and word popup follow. Later siblings are drawn
 * over earlier ones, so creation order is also layer order, and the players and top bar are raised
 * explicitly after the night. The root's OwnedTextures holds the textures that are added here.
 */
using System.Collections;
using System.Numerics;
using Container.AudioPlayer;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using SkiaSharp;
using Container.UtilSystem;
using UI;

namespace PemiLumo;

/// <summary>
/// Builds the ListenNTogether scene: the listening or together background, the book's cover beside the
/// theme animation, the narration's control panel with the turn flags, the child's prompt bubble, the
/// night overlay, and the top bar (back, light, vocabulary).
/// </summary>
public static class ListenNTogetherScene
{
    /// <summary>Flags laid over the progress bar, more than the longest book has turns.</summary>
    public const int MARKER_COUNT = 12;
    /// <summary>
    /// Side of the square cover. The frame's box is 60 larger, which leaves a border of 30 on each
    /// side.
    /// </summary>
    public const int COVER_SIZE = 380;
    const int TOP_BUTTON = 84;
    const int BUBBLE_WIDTH = 760, BUBBLE_HEIGHT = 150;

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    /// <summary>
    /// Runs in two parts around the wait for the pictures. When adding an element, place its
    /// creation by the layer it needs: before the night it is darkened, after the raising of the
    /// players it lies above them.
    /// </summary>
    public static IEnumerator Build(SceneBuildContext context)
    {
        // Started before any object is made, so the drawing overlaps with the building of the
        // players and the top bar.
        var drawing = StoryScreenPictures.DrawAsync(COVER_SIZE + 24, BUBBLE_WIDTH, BUBBLE_HEIGHT);
        var root = context.CreateRoot(PemiLumoText.SCENE_LISTENNTOGETHER);
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        var textures = root.AddComponent<OwnedTextures>();
        // Added early because TopBar connects its buttons to this component's methods.
        var ui = root.AddComponent<ListenNTogetherUIController>();

        // The small pictures (the panels' buttons) are drawn here meanwhile.
        var player = new GameObject("StreamingAudioPlayer", root);
        var streaming = player.AddComponent<StreamingAudioPlayer>();
        streaming.obj_player = new GameObject("MediaPlayer", player).AddComponent<MediaPlayerComponent>();
        // The control panel and the recordings player are placed at the same spot, so they cover
        // each other if both are active.
        var panel = AudioControlPanelView.Build(root, new Vector2(0, -300), ArtPalette.Apricot);
        var recordings = RecordFileListPlayerView.Build(root, new Vector2(0, -300), ArtPalette.Apricot).GameObject;
        // The objects are made now but kept in a list, because the backgrounds and the night added
        // later would otherwise cover them.
        var topBar = TopBar(root, textures, ui);
        context.Progress = 0.3f;
        while (!drawing.IsCompleted) yield return null;
        // The task has completed, so this does not block; if the drawing failed, its own exception
        // is thrown here.
        var pictures = drawing.GetAwaiter().GetResult();

        // Both backgrounds start inactive, and what is placed inside one appears and disappears
        // with it.
        ui.gbj_listenView = Background(root, textures, "gbj_listenView", pictures.ListenBackground);
        ui.gbj_togetherView = Background(root, textures, "gbj_togetherView", pictures.TogetherBackground);
        // The two hosts stand mirrored at x -560 and 560, as children of the listening view, so
        // the together view does not show them.
        ui.gbj_bookShelfPemi = Decoration(ui.gbj_listenView, textures, HostCharacter.Pemi, new Vector2(-560, -170), pictures);
        ui.gbj_bookShelfLumo = Decoration(ui.gbj_listenView, textures, HostCharacter.Lumo, new Vector2(560, -170), pictures);
        ui.gbj_listenViewAni = Twinkles(ui.gbj_listenView, "gbj_listenViewAni", ArtPalette.Honey);
        ui.gbj_togetherViewAni = Twinkles(ui.gbj_togetherView, "gbj_togetherViewAni", SKColors.White);

        // The cover goes inside the frame's box, centred, so moving the frame moves both.
        var frame = PopupUi.Box("coverFrame", root, COVER_SIZE + 60, COVER_SIZE + 60, new Vector2(-250, 110));
        PopupUi.Picture(frame, textures.Add(pictures.CoverFrame, "cover-frame"));
        var cover = PopupUi.Box("rI_storyBookThumbnail", frame, COVER_SIZE, COVER_SIZE, Vector2.Zero);
        // Left without a texture here, since the cover depends on the book; the controller gets
        // the image to fill.
        ui.rI_storyBookThumbnail = cover.AddComponent<RawImage>();
        ui.rI_storyBookThumbnail.CornerRadius = 18;

        var themes = PopupUi.Box("themes", root, ThemeAnimations.SIZE, ThemeAnimations.SIZE, new Vector2(300, 100));
        // The result is used by position: entries 0 to 4 become themes 01 to 05, so the order
        // ThemeAnimations.Build returns must match these fields. Both hosts' animations share the
        // same box and centre.
        var pemi = ThemeAnimations.Build(themes, HostCharacter.Pemi, textures, Vector2.Zero, pictures.Hosts);
        (ui.gbj_Pemi01, ui.gbj_Pemi02, ui.gbj_Pemi03, ui.gbj_Pemi04, ui.gbj_Pemi05) = (pemi[0], pemi[1], pemi[2], pemi[3], pemi[4]);
        var lumo = ThemeAnimations.Build(themes, HostCharacter.Lumo, textures, Vector2.Zero, pictures.Hosts);
        (ui.gbj_Lumo01, ui.gbj_Lumo02, ui.gbj_Lumo03, ui.gbj_Lumo04, ui.gbj_Lumo05) = (lumo[0], lumo[1], lumo[2], lumo[3], lumo[4]);
        context.Progress = 0.7f;

        // The night of the light button lies over the room, below everything the child presses.
        var light = PopupUi.Fill("gbj_light", root);
        PopupUi.Picture(light, textures.Add(pictures.Night, "night"));
        // The group lets the whole night be faded through one alpha value.
        ui.gbj_light = light.AddComponent<CanvasGroup>();
        // The overlay covers the full screen, so without this it could catch presses meant for
        // what lies beneath it.
        ui.gbj_light.BlocksRaycasts = false;
        ui.gbj_light.Interactable = false;

        // The players and the top bar come above the night, in the order they were made.
        foreach (var over in new[] { panel.GameObject, recordings }.Concat(topBar)) over.Transform.SetAsLastSibling();
        // The streaming player gets its controls only now, but still before it is handed to the
        // controller on the next line.
        streaming.obj_basicControls = panel;
        ui.obj_streamingPlayer = streaming;
        ui.obj_recordFilePlayer = recordings;

        // The code relies on the panel having a slider with a fill; without them the build stops
        // here with an exception.
        var slider = panel.obj_slider!;
        // The fill's parent spans the full track, while the fill itself changes with progress.
        // Flags placed under the parent therefore keep their places as the narration advances.
        ui.rt_timeListParent = slider.FillRect!.Parent;
        ui.rt_listenHandle = slider.HandleRect;
        // A second handle on the same slider, next to the slider's own one, which serves as the
        // listening handle. It starts hidden, so a single handle shows at first.
        ui.rt_togetherHandle = PlayerViewParts.Handle(slider, textures, "rt_togetherHandle", ArtPalette.Leaf);
        ui.rt_togetherHandle.GameObject.SetActive(false);
        var flag = textures.Add(pictures.TurnFlag, "turn-flag");
        // The flags share one texture and are made once, up front; the controller finds them in
        // this list in index order.
        for (int i = 0; i < MARKER_COUNT; i++) ui.rt_markerList.Add(Marker(ui.rt_timeListParent!.GameObject, flag, i));

        // Created after the players were raised, so the bubble is drawn over them where they meet.
        var bubble = PopupUi.Box("cg_textBox", root, BUBBLE_WIDTH, BUBBLE_HEIGHT, new Vector2(0, -132));
        PopupUi.Picture(bubble, textures.Add(pictures.Bubble, "bubble"));
        ui.cg_textBox = bubble.AddComponent<CanvasGroup>();
        // Hidden by alpha while the object stays active, so it can be faded in; with raycasts off,
        // the invisible bubble does not swallow presses.
        ui.cg_textBox.Alpha = 0;
        ui.cg_textBox.BlocksRaycasts = false;
        ui.txt_together = PopupUi.Label("txt_together", bubble, 700, 110, new Vector2(0, 12), 34, Ink);
        // Built last, so the open popup lies above the whole screen, including the top bar.
        ui.gbj_vocaDicPopup = VocaDicPopup(root, textures, ui);
        context.Progress = 1f;
    }

    /// <summary>Back, the light buttons and the vocabulary button along the top.</summary>
    static GameObject[] TopBar(GameObject root, OwnedTextures textures, ListenNTogetherUIController ui)
    {
        // Anchored to the top left corner, with its centre offset 80 right and 70 down; the
        // vocabulary button mirrors this at the top right.
        ui.gbj_back = TopButton(root, textures, "gbj_back", StoryScreenArt.Icon.Back, ArtPalette.Coral, new Vector2(80, -70), new Vector2(0, 1), ui.OnClickBackButton);
        var lightRoot = PopupUi.Box("gbj_lightRoot", root, TOP_BUTTON * 2 + 30, TOP_BUTTON, new Vector2(-250, -70), new Vector2(1, 1));
        ui.gbj_lightRoot = lightRoot;
        // Both light buttons sit at the centre of lightRoot, one over the other. The off button is
        // hidden below, so exactly one shows at the start.
        ui.gbj_light_on = TopButton(lightRoot, textures, "gbj_light_on", StoryScreenArt.Icon.Sun, ArtPalette.Honey, Vector2.Zero, null, () => ui.OnClickLightButton(true));
        ui.gbj_light_off = TopButton(lightRoot, textures, "gbj_light_off", StoryScreenArt.Icon.Moon, ArtPalette.Dusk, Vector2.Zero, null, () => ui.OnClickLightButton(false));
        ui.gbj_light_off.SetActive(false);
        var voca = TopButton(root, textures, "btn_vocaDic", StoryScreenArt.Icon.Book, ArtPalette.Leaf, new Vector2(-80, -70), new Vector2(1, 1), ui.ShowVocaDicPopup);
        // Starts hidden although it is already wired; something has to activate it before the
        // child can go back.
        ui.gbj_back.SetActive(false);
        // The caller raises these in array order. lightRoot stands for both light buttons, which
        // move with it as children.
        return [ui.gbj_back, lightRoot, voca];
    }

    /// <summary>
    /// The name serves for both the object and its texture. The picture fills the screen, and the
    /// object is returned inactive.
    /// </summary>
    static GameObject Background(GameObject root, OwnedTextures textures, string name, ArtPixels art)
    {
        var go = PopupUi.Fill(name, root);
        PopupUi.Picture(go, textures.Add(art, name));
        go.SetActive(false);
        return go;
    }

    static GameObject Decoration(GameObject parent, OwnedTextures textures, HostCharacter host, Vector2 position, StoryScreenPictures pictures)
    {
        var go = PopupUi.Box("gbj_bookShelf" + host, parent, 150, 150, position);
        // Uses the host picture already drawn for this screen, so the Smile pose must be among
        // pictures.Hosts.
        PopupUi.Picture(go, textures.Add(pictures.Hosts[(host, CharacterPose.Smile)], "shelf-" + host));
        return go;
    }

    /// <summary>A few soft lights that drift up and down; they hold still while the narration is paused.</summary>
    static GameObject Twinkles(GameObject parent, string name, SKColor colour)
    {
        var go = PopupUi.Fill(name, parent);
        for (int i = 0; i < 6; i++)
        {
            // Six dots spread from x -540 to 510 in steps of 210. Sizes cycle through 18, 24 and
            // 30, and heights alternate between 250 and 190: dot 4 is 24 wide at (300, 250).
            var dot = PopupUi.Box("spark" + i, go, 18 + i % 3 * 6, 18 + i % 3 * 6, new Vector2(-540 + i * 210, 250 - i % 2 * 60));
            var image = dot.AddComponent<Image>();
            image.Color = colour.ToColor().WithAlpha(0.55f);
            image.CornerRadius = 14;
            var animator = dot.AddComponent<Animator>();
            animator.StepsPerSecond = MotionBeat.PerSecond;
            // The second argument grows from 2.5 to 4.5 over the six dots, and the offset passed
            // to Play from 0 to 0.85, so the dots do not move in step.
            animator.AddState(new TweenedTransformState("drift", 2.5f + i * 0.4f) { Move = new Vector2(0, 24), Scale = new Vector2(1.3f, 1.3f) });
            animator.Play("drift", i * 0.17f);
            dot.AddComponent<AudioEventListener>();
        }
        return go;
    }

    /// <summary>
    /// Makes one turn flag at the left end of the track. Both anchors are at x 0, so the horizontal
    /// position is a plain distance from the track's start, and the flags lie on top of one another
    /// until they are moved.
    /// </summary>
    static RectTransform Marker(GameObject track, Texture2D flag, int index)
    {
        var go = new GameObject("marker" + (index + 1), track);
        go.Transform.AnchorMin = new Vector2(0, 0.5f);
        go.Transform.AnchorMax = new Vector2(0, 0.5f);
        // The reference point is on the bottom edge, 30 % in from the left, so that point of the
        // flag, not its middle, marks the position on the bar. The 6 below lifts it above the
        // track's centre line.
        go.Transform.Pivot = new Vector2(0.3f, 0);
        go.Transform.SizeDelta = new Vector2(40, 40);
        go.Transform.AnchoredPosition = new Vector2(0, 6);
        PopupUi.Picture(go, flag);
        return go.Transform;
    }

    static GameObject TopButton(GameObject parent, OwnedTextures textures, string name, StoryScreenArt.Icon icon, SKColor face,
        Vector2 position, Vector2? anchor, Action onClick)
    {
        var go = PopupUi.Box(name, parent, TOP_BUTTON, TOP_BUTTON, position, anchor);
        // The icon is drawn at twice the button's size, 168 pixels for 84 units, so it stays sharp
        // when the canvas is scaled up. raycast is set so that the picture can receive the press.
        PopupUi.Picture(go, textures.Add(StoryScreenArt.IconButton(TOP_BUTTON * 2, face, icon), name), raycast: true);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        return go;
    }

    /// <summary>The vocabulary popup: the book's word cards on the dictionary's carousel, over the dimmed screen.</summary>
    static GameObject VocaDicPopup(GameObject root, OwnedTextures textures, ListenNTogetherUIController ui)
    {
        // The same carousel builder serves the dictionary of the home screen, so a change there
        // shows in both places.
        var popup = VocaDicBuilder.Carousel(new PopupUi(), root, "gbj_vocaDicPopup");
        // Sits at the card's upper right corner: 20 in from the right edge and 10 above the top
        // edge, measured from the centre to the button's centre.
        TopButton(popup, textures, "btn_close", StoryScreenArt.Icon.Close, ArtPalette.Coral,
            new Vector2(VocaDicBuilder.CARD_WIDTH / 2f - 20, VocaDicBuilder.CARD_HEIGHT / 2f + 10), null, () =>
            {
                Container.PopupSystem.PopupSound.Touch();
                ui.CloseVocaPopup();
            });
        // The carousel's block covers the close button too while a move animates.
        popup.GetComponent<VocaDicScrollView>()!.gbj_block!.Transform.SetAsLastSibling();
        // Hidden only after the close button and the block are in place; ShowVocaDicPopup is what
        // the top bar's book button calls.
        popup.SetActive(false);
        return popup;
    }
}

/*
 * Assembles the recording studio screen as a coroutine. Build starts the drawing of the pictures
 * and two narration loads together, waits for all three, then creates the objects on one thread of
 * control and hands them to MyStudioUIController. Creation order matters twice: later siblings lie
 * above earlier ones, and the record panel and popup layer must exist before the slots that refer
 * to them. Pictures holds raw pixels, which become textures through the OwnedTextures component on
 * the root. The helper builders each return a wired component or fill in the controller directly.
 */
using System.Collections;
using System.Numerics;
using Container.AudioPlayer;
using Container.MicRecordSystem;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using SkiaSharp;
using UI;

namespace PemiLumo;

/// <summary>
/// Builds the MyStudio scene: the book's cover, its two recording slots, the studio host with a speech bubble,
/// the record panel and the clip player in the same place below, the back and delete buttons.
/// </summary>
public static class MyStudioScene
{
    public const string SLOT_EMPTY_LABEL = "새 동화 만들기";
    /// <summary>
    /// The placeholder takes the slot number given to BuildSlot, so the second slot reads "나만의 동화
    /// 2".
    /// </summary>
    public const string SLOT_RECORDED_LABEL = "나만의 동화 {0}";
    public const string SLOT_LISTEN_LABEL = "듣는 중이에요";
    public const string ICON_POPUP_TITLE = "동화에 붙일 그림을 골라 주세요 (세 개까지)";
    public const string ICON_OK_LABEL = "확인";
    public const string ICON_CANCEL_LABEL = "취소";
    public const string INACTIVE_LABEL = "녹음할 동화 칸을 먼저 골라 주세요";
    public const string BLOCK_LABEL = "녹음 준비 중이에요";

    /// <summary>Every text the screen and its popups show while the child records.</summary>
    static readonly string[] ScreenTexts =
    [
        PemiLumoText.MYSTUDIO_TEXT1, PemiLumoText.MYSTUDIO_TEXT2, PemiLumoText.RECORDING_GUIDE,
        PemiLumoText.RECORDING_1, PemiLumoText.RECORDING_2, PemiLumoText.RECORDING_3, PemiLumoText.RECORDING_4,
        PemiLumoText.POPUP_RECORD_COMPLETE, PemiLumoText.POPUP_RECORD_RETRY, PemiLumoText.POPUP_RECORD_ANOTHERNEW,
        PemiLumoText.POPUP_RECORD_LISTEN, PemiLumoText.POPUP_RECORD_MICLOST, PemiLumoText.POPUP_RECORD_WRITEFAIL,
        PemiLumoText.POPUP_BACK, PemiLumoText.RECORDING_SAVE_SUCCESS, PemiLumoText.POPUP_DELETE_RECORDFILE_GUIDE,
    ];

    /// <summary>
    /// Serves both as the pixel size of the slot pictures and as the layout size of a slot, so one
    /// pixel maps to one unit. The label, icons and cross are placed relative to it and move when
    /// it changes.
    /// </summary>
    const int SLOT_SIZE = 300;
    const int ICON_SIZE = 64;
    const int TEXT_BOX_WIDTH = 720;
    const int PANEL_WIDTH = 1000;
    const int PANEL_HEIGHT = 170;
    /// <summary>
    /// Shared by the record panel, the clip player and the unseen soundtrack controls, so changing
    /// it moves all three together.
    /// </summary>
    static readonly Vector2 PanelPosition = new(-40, -292);
    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    public static IEnumerator Build(SceneBuildContext context)
    {
        var ui = new PopupUi();
        var root = context.CreateRoot(PemiLumoText.SCENE_MYSTUDIO);
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        // Pixels from Pictures become textures through this component's Add, which returns the
        // texture for use. It is passed to the helpers, so it has to exist before they run.
        var textures = root.AddComponent<OwnedTextures>();

        // Constructing Pictures is itself the drawing work, so it runs on the pool. Both loads are
        // started before the first yield, which lets the three overlap instead of adding up their
        // times.
        var art = Task.Run(() => new Pictures());
        var lines = HostNarrations.LoadStudioAsync();
        var guide = HostNarrations.LoadStudioGuideAsync();
        while (!art.IsCompleted || !lines.IsCompleted || !guide.IsCompleted) yield return null;
        // A failed task also counts as completed, so a drawing error surfaces here. Errors from
        // the narration loads surface later, where their results are read.
        var pictures = art.GetAwaiter().GetResult();
        context.Progress = 0.5f;

        // Drawn once under the backdrop, so the window's glyph atlas holds every text this screen may show before the
        // first recording: a text coming up mid-recording would otherwise rebuild the atlas (about 3 MB each time).
        var glyphs = PopupUi.Label("txt_glyphs", root, 1200, 700, Vector2.Zero, 20, Ink);
        // Joined without separators, since only the characters matter here. A new text that can
        // come up during recording belongs in ScreenTexts, or its glyphs may be missing from the
        // atlas.
        glyphs.Value = string.Concat(ScreenTexts);
        PopupUi.Picture(PopupUi.Fill("background", root), textures.Add(pictures.Backdrop, "studio-backdrop"));
        var controller = root.AddComponent<MyStudioUIController>();

        // The book's cover on a little card.
        var cover = ui.Panel("card_cover", root, 230, 300, new Vector2(-480, 90));
        var thumbnail = PopupUi.Box("ri_bookThumbnail", cover, 190, 260, Vector2.Zero).AddComponent<RawImage>();
        thumbnail.CornerRadius = 16;
        controller.ri_bookThumbnail = thumbnail;

        // ToList matters: a lazy sequence would add the textures again on each pass. The one list
        // is shared by both slots and their popups, and its order follows StudioArt.IconNames, so
        // an index means the same icon throughout.
        var iconSprites = pictures.Icons.Select((p, i) => Sprite.Whole(textures.Add(p, "studio-icon-" + StudioArt.IconNames[i]))).ToList();
        var panel = BuildRecordPanel(ui, root, textures, pictures);
        controller.obj_audioPlayer = BuildSoundtrackPlayer(root);
        var clipPlayer = ClipAudioPlayerView.Build(root, PanelPosition, ArtPalette.Leaf);
        controller.obj_recordControl = panel;
        controller.obj_clipAudioPlayer = clipPlayer;

        // Created early, with no size, because the slots need the reference. It is stretched and
        // moved to the front further down, once the rest of the screen is in place.
        var popupLayer = PopupUi.Box("IconPopupLayer", root, 0, 0, Vector2.Zero);
        var folder1 = BuildSlot(ui, root, "folder_1", 1, new Vector2(-120, 90), textures, pictures, iconSprites, panel, popupLayer);
        var folder2 = BuildSlot(ui, root, "folder_2", 2, new Vector2(230, 90), textures, pictures, iconSprites, panel, popupLayer);
        // Each slot refers to the other, so the links can be made only after both are built.
        folder1.mAnotherfolder = folder2;
        folder2.mAnotherfolder = folder1;
        controller.folder_1 = folder1;
        controller.folder_2 = folder2;

        controller.obj_myStudioANi = BuildHost(root, textures, pictures);
        controller.obj_myStudioANi.ac_studioNarrList = [.. lines.GetAwaiter().GetResult()];
        controller.obj_myStudioANi.ac_recGuide = guide.GetAwaiter().GetResult();
        BuildTextBox(ui, root, controller);

        // The anchor is the parent's top left corner, so a positive x and a negative y move the
        // button inward. The delete buttons hang from the top right and use a negative x instead.
        var back = RoundButton(root, "btn_back", textures.Add(pictures.Back, "studio-back"), 100, new Vector2(76, -70), new Vector2(0, 1));
        back.OnClick.AddListener(controller.OnClickBackButton);
        controller.gbj_back = back.GameObject;
        var deleteOff = RoundButton(root, "btn_delete_off", textures.Add(pictures.Trash, "studio-trash"), 100, new Vector2(-76, -70), new Vector2(1, 1));
        deleteOff.GameObject.AddComponent<CanvasGroup>();
        deleteOff.OnClick.AddListener(() => controller.OnClickDeleteBtn(true));
        // Stands on the same spot as btn_delete_off and sends the opposite value: that one passes
        // true to OnClickDeleteBtn, this one false. The controller receives both objects, so their
        // positions should be changed together.
        var deleteOn = RoundButton(root, "btn_delete_on", textures.Add(pictures.TrashOpen, "studio-trash-open"), 100, new Vector2(-76, -70), new Vector2(1, 1));
        deleteOn.GameObject.AddComponent<CanvasGroup>();
        deleteOn.OnClick.AddListener(() => controller.OnClickDeleteBtn(false));
        controller.gbj_delete_off = deleteOff.GameObject;
        controller.gbj_delete_on = deleteOn.GameObject;

        // Covers the screen until the soundtrack is ready; the icon popup goes above everything but it.
        popupLayer.Transform.Stretch();
        popupLayer.Transform.SetAsLastSibling();
        // Created after the popup layer was moved last, so it lands above that layer. Making it
        // earlier would put popups on top of it.
        var block = PopupUi.Fill("gbj_block", root);
        var blockImage = block.AddComponent<Image>();
        blockImage.Color = Color.FromBytes(0xFF, 0xF6, 0xE4, 0x66);
        // Takes the presses meant for the controls beneath, so they stay out of reach as long as
        // this object is active.
        blockImage.RaycastTarget = true;
        PopupUi.Label("txt_block", block, 600, 60, new Vector2(0, -120), 30, Ink).Value = BLOCK_LABEL;
        controller.gbj_block = block;
        context.Progress = 1f;
    }

    /// <summary>Every picture of the screen, drawn together on a pool thread.</summary>
    sealed class Pictures
    {
        /// <summary>
        /// The initialisers run inside the constructor, on the pool thread Build picks. They
        /// produce pixels only; the textures are made afterwards, when the coroutine continues.
        /// </summary>
        public readonly ArtPixels Backdrop = StudioArt.Backdrop(1280, 800);
        /// <summary>
        /// The position in this array is the icon's index in StudioArt.IconNames. At 128 pixels one
        /// drawing covers both uses, 64 units on a slot and 104 in the popup.
        /// </summary>
        public readonly ArtPixels[] Icons = StudioArt.IconNames.Select((_, i) => StudioArt.Icon(i, 128)).ToArray();
        public readonly ArtPixels SlotEmpty = StudioArt.SlotCard(SLOT_SIZE, SLOT_SIZE, StudioArt.SlotLook.Empty);
        public readonly ArtPixels SlotRecorded = StudioArt.SlotCard(SLOT_SIZE, SLOT_SIZE, StudioArt.SlotLook.Recorded);
        public readonly ArtPixels SlotListening = StudioArt.SlotCard(SLOT_SIZE, SLOT_SIZE, StudioArt.SlotLook.Listening);
        public readonly ArtPixels Record = StudioArt.RoundButton(128, ArtPalette.Coral, StudioArt.Glyph.Record);
        public readonly ArtPixels Stop = StudioArt.RoundButton(128, ArtPalette.Coral, StudioArt.Glyph.Stop);
        public readonly ArtPixels Pause = StudioArt.RoundButton(96, ArtPalette.Honey, StudioArt.Glyph.Pause);
        public readonly ArtPixels Play = StudioArt.RoundButton(96, ArtPalette.Leaf, StudioArt.Glyph.Record);
        public readonly ArtPixels Retry = StudioArt.RoundButton(96, ArtPalette.Sky, StudioArt.Glyph.Retry);
        public readonly ArtPixels Back = StudioArt.RoundButton(100, ArtPalette.Honey, StudioArt.Glyph.Back);
        public readonly ArtPixels Trash = StudioArt.RoundButton(100, ArtPalette.Sky, StudioArt.Glyph.Trash);
        public readonly ArtPixels TrashOpen = StudioArt.RoundButton(100, ArtPalette.Coral, StudioArt.Glyph.Trash);
        public readonly ArtPixels Cross = StudioArt.RoundButton(64, ArtPalette.Coral, StudioArt.Glyph.Plus);
        public readonly ArtPixels Host = CharacterArt.Pixels(HostCharacter.Pemi, CharacterPose.Smile, 256);
        public readonly ArtPixels HostCheer = CharacterArt.Pixels(HostCharacter.Pemi, CharacterPose.Cheer, 256);
    }

    /// <summary>
    /// The picture is made a raycast target so that the button on the same object can be pressed.
    /// With a null anchor, the placement is left to PopupUi.Box.
    /// </summary>
    static Button RoundButton(GameObject parent, string name, Texture2D face, float size, Vector2 position, Vector2? anchor = null)
    {
        var go = PopupUi.Box(name, parent, size, size, position, anchor);
        PopupUi.Picture(go, face, raycast: true);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Builds one slot as three full-size faces stacked on each other, with three icon places and a
    /// delete cross on top. Only the empty face is left active. The folder is complete on return
    /// except for mAnotherfolder, which Build sets once both slots exist.
    /// </summary>
    static MyStudioFolder BuildSlot(PopupUi ui, GameObject root, string name, int number, Vector2 position, OwnedTextures textures,
        Pictures pictures, List<Sprite> iconSprites, RecordControlPanel panel, GameObject popupLayer)
    {
        var slot = PopupUi.Box(name, root, SLOT_SIZE, SLOT_SIZE, position);
        var folder = slot.AddComponent<MyStudioFolder>();
        folder.obj_recordControl = panel;
        folder.tr_iconPopupParent = popupLayer;
        folder.spList_icons = iconSprites;
        folder._aus = slot.AddComponent<AudioSource>();

        // Makes one face that fills the slot. The slot's name goes into the texture name, giving
        // for instance "studio-folder_1-btn_empty", so the two slots do not share names. The label
        // sits at y -108, which is 42 above the lower edge of a 300-unit slot.
        Button Face(string buttonName, ArtPixels picture, string label, Action onClick)
        {
            var go = PopupUi.Fill(buttonName, slot);
            PopupUi.Picture(go, textures.Add(picture, "studio-" + name + "-" + buttonName), raycast: true);
            var text = PopupUi.Label("label", go, SLOT_SIZE - 30, 56, new Vector2(0, -SLOT_SIZE * 0.36f), 30, Ink);
            text.Value = label;
            text.Wrap = false;
            var button = go.AddComponent<Button>();
            button.OnClick.AddListener(onClick);
            return button;
        }
        folder.btn_empty = Face("btn_empty", pictures.SlotEmpty, SLOT_EMPTY_LABEL, folder.OnClickEmptyFolderBtn);
        folder.btn_record = Face("btn_record", pictures.SlotRecorded, string.Format(SLOT_RECORDED_LABEL, number), folder.OnClickRecordFolderBtn);
        folder.btn_listen = Face("btn_listen", pictures.SlotListening, SLOT_LISTEN_LABEL, folder.OnClickListenFolderBtn);
        folder.btn_record.GameObject.SetActive(false);
        folder.btn_listen.GameObject.SetActive(false);

        for (int i = 0; i < 3; i++)
        {
            // Centres the row of three: x is -76, 0 and 76, leaving 12 between icons of 64, and y
            // is 150 - 46 = 104, near the top edge.
            var icon = PopupUi.Box("icon_" + (i + 1), slot, ICON_SIZE, ICON_SIZE, new Vector2((i - 1) * (ICON_SIZE + 12), SLOT_SIZE / 2f - 46));
            icon.AddComponent<Image>().RaycastTarget = false;
            OnBeat(icon.AddComponent<Animator>()).AddState(new TweenedTransformState(MyStudioFolder.ANI_ICON, 0.7f)
            {
                Rotate = i % 2 == 0 ? 12f : -12f,
                Scale = new Vector2(1.12f, 1.12f),
            });
            icon.SetActive(false);
            // Added from left to right, so the list index matches the place on the slot. The icons
            // stay inactive until something fills them.
            folder.list_iconSlots.Add(icon);
        }

        // The centre lies 12 inside the top right corner, at (138, 138), so the 64-unit button
        // hangs 20 over both edges.
        var cross = RoundButton(slot, "btn_x", textures.Add(pictures.Cross, "studio-" + name + "-x"), 64, new Vector2(SLOT_SIZE / 2f - 12, SLOT_SIZE / 2f - 12));
        // The picture shows a plus; an eighth of a turn makes it a cross.
        cross.GameObject.Transform.Rotation = 45f;
        cross.OnClick.AddListener(folder.DeleteMyFolder);
        cross.GameObject.SetActive(false);
        folder.btn_x = cross;

        // Stored as a function, not a popup, so each call builds a new one under the parent it is
        // given. The sprites are shared between those popups and must outlive them.
        folder.iconPopupTemplate = parent => BuildIconPopup(ui, parent, iconSprites);
        return folder;
    }

    /// <summary>A fresh icon popup under <paramref name="parent"/>: eight icons to tick, confirm and cancel.</summary>
    static IconListPopup BuildIconPopup(PopupUi ui, GameObject parent, List<Sprite> icons)
    {
        var view = PopupUi.Fill("IconListPopup", parent);
        // Built inactive, so the popup wakes with its choices in place.
        view.SetActive(false);
        PopupUi.Dim(view, 0.45f);
        var card = ui.Panel("panel", view, 780, 540, new Vector2(0, 10));
        PopupUi.Label("txt_title", card, 700, 60, new Vector2(0, 215), 32, PopupUi.TitleInk).Value = ICON_POPUP_TITLE;

        // Filled in the order of the icons, so a toggle's index is also its icon's index.
        var toggles = new List<Toggle>();
        for (int i = 0; i < icons.Count; i++)
        {
            // Lays out rows of four: x is -247.5, -82.5, 82.5 or 247.5, and y is 90 for the first
            // four and -70 for the rest. There is room for eight; a ninth icon would land on the
            // fifth.
            var cell = PopupUi.Box("tg_icon_" + i, card, 140, 140, new Vector2((i % 4 - 1.5f) * 165, i < 4 ? 90 : -70));
            var back = cell.AddComponent<Image>();
            back.Color = Color.White;
            back.CornerRadius = 28;
            back.RaycastTarget = true;
            // The tick mark is a frame: an inner box of 124 inside a ring of 140 leaves a border
            // of 8. The icon is created after it and so stays visible when the mark is shown.
            var check = PopupUi.Fill("check", cell);
            var ring = check.AddComponent<Image>();
            ring.Color = ArtPalette.Apricot.ToColor();
            ring.CornerRadius = 28;
            var inner = PopupUi.Box("inner", check, 124, 124, Vector2.Zero).AddComponent<Image>();
            inner.Color = ArtPalette.Butter.ToColor();
            inner.CornerRadius = 22;
            var picture = PopupUi.Box("icon", cell, 104, 104, Vector2.Zero).AddComponent<Image>();
            picture.Sprite = icons[i];
            var toggle = cell.AddComponent<Toggle>();
            toggle.CheckGraphic = check;
            toggle.IsOn = false;
            toggles.Add(toggle);
        }

        // The empty callbacks are deliberate placeholders for the button builder; both buttons are
        // passed to the IconListPopup below.
        var cancel = ui.Button("btn_cancle", card, ICON_CANCEL_LABEL, PopupSkin.RefuseFace, 240, 84, new Vector2(-150, -200), () => { });
        var ok = ui.Button("btn_ok", card, ICON_OK_LABEL, PopupSkin.AcceptFace, 240, 84, new Vector2(150, -200), () => { });
        // Same size and place as the confirm button and created after it, so while active it greys
        // the button and takes its presses.
        var cover = PopupUi.Box("gbj_ok_dis", card, 240, 84, new Vector2(150, -200));
        var coverImage = cover.AddComponent<Image>();
        coverImage.Color = Color.FromBytes(0xD8, 0xD0, 0xC8, 0xD0);
        coverImage.CornerRadius = 42;
        coverImage.RaycastTarget = true;

        var popup = view.AddComponent<IconListPopup>();
        popup.tg_iconList = toggles;
        popup.btn_ok = ok;
        popup.btn_cancle = cancel;
        popup.gbj_ok_dis = cover;
        PopIn.AddTo(view);
        // Activation comes last, after the fields are set and the pop-in is attached, so both
        // components wake fully set up.
        view.SetActive(true);
        return popup;
    }

    static RecordControlPanel BuildRecordPanel(PopupUi ui, GameObject root, OwnedTextures textures, Pictures pictures)
    {
        var holder = PopupUi.Box("RecordControl", root, PANEL_WIDTH, PANEL_HEIGHT, PanelPosition);
        var panel = holder.AddComponent<RecordControlPanel>();
        // The visible parts hang under this child while the component sits on the holder.
        // Switching the child off therefore hides the panel without deactivating
        // RecordControlPanel.
        var body = PopupUi.Fill("root", holder);
        panel.gbj_root = body;
        ui.Panel("panel", body, PANEL_WIDTH, PANEL_HEIGHT, Vector2.Zero);

        var bar = PopupUi.Box("record_Slider", body, 520, 26, new Vector2(-180, 28));
        var track = bar.AddComponent<Image>();
        track.Color = ArtPalette.Peach.ToColor();
        track.CornerRadius = 13;
        var fill = PopupUi.Fill("fill", bar);
        // Pulls the right anchor onto the left one, so the bar starts with no width; the slider
        // drives it from there through FillRect.
        fill.Transform.AnchorMax = new Vector2(0, 1);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = ArtPalette.Coral.ToColor();
        fillImage.CornerRadius = 13;
        var handle = PopupUi.Box("handle", bar, 44, 44, Vector2.Zero);
        // The handle's own image is fully transparent. What shows are the coral and grey circles
        // below it, which the panel receives as separate objects.
        handle.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        var activeHandle = PopupUi.Fill("gbj_activeHandle", handle).AddComponent<Image>();
        activeHandle.Color = ArtPalette.Coral.ToColor();
        activeHandle.CornerRadius = 22;
        var inactiveHandle = PopupUi.Fill("gbj_inactiveHandle", handle).AddComponent<Image>();
        inactiveHandle.Color = Color.FromBytes(0xC8, 0xBC, 0xB0);
        inactiveHandle.CornerRadius = 22;
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        // The slider is a display only: the child cannot drag it, and its value comes from code.
        slider.Interactable = false;
        panel.record_Slider = slider;
        panel.gbj_activeHandle = activeHandle.GameObject;
        panel.gbj_inactiveHandle = inactiveHandle.GameObject;
        panel.ani_handle = OnBeat(handle.AddComponent<Animator>())
            .AddState(new TweenedTransformState(RecordControlPanel.ANI_PULSE, 0.8f) { Scale = new Vector2(1.25f, 1.25f) });
        handle.AddComponent<RecordEventListener>();

        // Aligned outward from the bar, which spans x -440 to 80: this text starts at -460 and the
        // clip time ends at 100, so each passes its end by 20.
        panel.txtRecTime = PopupUi.Label("txtRecTime", body, 160, 50, new Vector2(-380, -30), 34, Ink, TextAnchor.MiddleLeft);
        panel.txtClipTime = PopupUi.Label("txtClipTime", body, 160, 50, new Vector2(20, -30), 34, Ink, TextAnchor.MiddleRight);

        // Shares the record button's centre and is created before it, so the glow lies underneath
        // and shows as a rim of 11 around the 128-unit button. Its state fades it out while it
        // grows.
        var guide = PopupUi.Box("ani_recordGuide", body, 150, 150, new Vector2(200, 0));
        var glow = guide.AddComponent<Image>();
        glow.RaycastTarget = false;
        glow.Color = ArtPalette.Honey.ToColor().WithAlpha(0.8f);
        glow.CornerRadius = 75;
        guide.AddComponent<CanvasGroup>();
        panel.ani_recordGuide = OnBeat(guide.AddComponent<Animator>()).AddState(new TweenedTransformState(RecordControlPanel.ANI_GUIDE, 1.1f)
        {
            Alpha = 0f,
            Scale = new Vector2(1.12f, 1.12f),
        });

        panel.btn_record = RoundButton(body, "btn_record", textures.Add(pictures.Record, "studio-record"), 128, new Vector2(200, 0));
        // Reuses the texture already on the button, so the record picture is not added twice. This
        // relies on RoundButton having put an Image with a texture on that object.
        panel.sp_record = Sprite.Whole(panel.btn_record.GameObject.GetComponent<Image>()!.Texture!);
        panel.sp_stop = Sprite.Whole(textures.Add(pictures.Stop, "studio-stop"));
        panel.btn_record.OnClick.AddListener(panel.OnClickRecordPlayButton);
        panel.ani_recordButton = OnBeat(panel.btn_record.GameObject.AddComponent<Animator>())
            .AddState(new TweenedTransformState(RecordControlPanel.ANI_PULSE, 0.9f) { Scale = new Vector2(1.08f, 1.08f) });
        // With the record button ending at x 264, pause spans 282 to 378 and retry 392 to 488,
        // just inside the panel's edge at 500. There is no room for another button to the right.
        panel.btn_pause = RoundButton(body, "btn_pause", textures.Add(pictures.Pause, "studio-pause"), 96, new Vector2(330, 0));
        panel.btn_pause.OnClick.AddListener(panel.OnClickPauseButton);
        panel.btn_retry = RoundButton(body, "btn_retry", textures.Add(pictures.Retry, "studio-retry"), 96, new Vector2(440, 0));
        panel.btn_retry.OnClick.AddListener(panel.OnClickRetryRecordButton);

        // The active look is the panel itself; the inactive one covers it with a word on what to do first.
        panel.gbj_active = PopupUi.Box("gbj_active", body, 0, 0, Vector2.Zero);
        var inactive = PopupUi.Fill("gbj_inactive", body);
        panel.gbj_inactive = inactive;
        var veil = inactive.AddComponent<Image>();
        veil.Color = Color.FromBytes(0xFF, 0xF6, 0xE4, 0xD8);
        veil.CornerRadius = 40;
        // The veil is created after the buttons and takes presses, so while it is active none of
        // them can be used.
        veil.RaycastTarget = true;
        PopupUi.Label("label", inactive, PANEL_WIDTH - 80, 60, Vector2.Zero, 32, Ink).Value = INACTIVE_LABEL;
        // Passed on exactly as RecordControlPanel declares it, with no unit conversion. The beat
        // below is the same value OnBeat gives the animators, which keeps the panel and its motion
        // in step.
        panel.f_recordTotalTime = RecordControlPanel.RecordLimitMinutes;
        panel.f_beatPerSecond = MotionBeat.PerSecond;
        return panel;
    }

    /// <summary>
    /// The soundtrack's streaming player. Its control panel is there for the player to drive but is never seen: the
    /// soundtrack plays only while the record panel records, and the record panel is the screen's control.
    /// </summary>
    static StreamingAudioPlayer BuildSoundtrackPlayer(GameObject root)
    {
        var holder = PopupUi.Fill("Soundtrack", root);
        var unseen = holder.AddComponent<CanvasGroup>();
        unseen.Alpha = 0f;
        // These controls stand at the record panel's position and are created after it, so without
        // this they could take its presses although they are invisible.
        unseen.BlocksRaycasts = false;
        unseen.Interactable = false;
        var player = holder.AddComponent<StreamingAudioPlayer>();
        player.obj_player = new GameObject("MediaPlayer", holder).AddComponent<MediaPlayerComponent>();
        player.obj_basicControls = AudioControlPanelView.Build(holder, PanelPosition, ArtPalette.Apricot);
        return player;
    }

    /// <summary>
    /// Sets the shared step rate and returns the same animator, so states can be chained onto the
    /// call. Animators created on this screen go through here to move on one beat.
    /// </summary>
    static Animator OnBeat(Animator animator)
    {
        animator.StepsPerSecond = MotionBeat.PerSecond;
        return animator;
    }

    /// <summary>
    /// Creates the host with an entrance, a cheer and an idle state, and returns the listener that
    /// speaks for it. The narration clips are not set here; Build assigns them right after the
    /// call.
    /// </summary>
    static MyStudioAniEventListener BuildHost(GameObject root, OwnedTextures textures, Pictures pictures)
    {
        var host = PopupUi.Box("studio_host", root, 250, 250, new Vector2(500, -60));
        var image = host.AddComponent<Image>();
        var smile = Sprite.Whole(textures.Add(pictures.Host, "studio-host"));
        var cheer = Sprite.Whole(textures.Add(pictures.HostCheer, "studio-host-cheer"));
        image.Sprite = smile;
        var animator = OnBeat(host.AddComponent<Animator>());
        animator.AddState(new TweenedTransformState(PemiLumoText.MYSTUDIO_PEMI_STARTING, 0.5f, loop: false) { Move = new Vector2(0, 30), Ease = Ease.OutBack });
        // Ends on the smile, so the host is back to its resting face when the state finishes.
        animator.AddState(new SpriteSequenceState(PemiLumoText.MYSTUDIO_PEMI_SELECT, [cheer, cheer, smile], 2, loop: false));
        animator.AddState(new TweenedTransformState(PemiLumoText.MYSTUDIO_PEMI_IDLE, 2.4f) { Move = new Vector2(0, 8) });
        host.AddComponent<AudioSource>();
        var listener = host.AddComponent<MyStudioAniEventListener>();
        // The host says its opening lines once it has come in; after any state it rests.
        animator.StateFinished += state =>
        {
            // Checked by state name, so finishing the cheer does not start the opening lines
            // again. Both one-shot states then fall through to idle.
            if (state == PemiLumoText.MYSTUDIO_PEMI_STARTING) listener.playstudioNarrList();
            animator.Play(PemiLumoText.MYSTUDIO_PEMI_IDLE);
        };
        return listener;
    }

    /// <summary>
    /// Places the bubble and hands its group and label to the controller. The box spans x -285 to
    /// 435 and y 240 to 360; its lower edge just meets the top of the slots at 240, so it can only
    /// grow upward.
    /// </summary>
    static void BuildTextBox(PopupUi ui, GameObject root, MyStudioUIController controller)
    {
        // Above the slots, between the back and the delete buttons, so it never covers either.
        var box = PopupUi.Box("textBox", root, TEXT_BOX_WIDTH, 120, new Vector2(75, 300));
        // One group covers both the bubble and its text, so a change of its alpha applies to the
        // two together. It lets presses through to whatever lies behind.
        controller.cg_textBox = box.AddComponent<CanvasGroup>();
        controller.cg_textBox.BlocksRaycasts = false;
        ui.Panel("bubble", box, TEXT_BOX_WIDTH, 120, Vector2.Zero);
        controller.txt_myStudio = PopupUi.Label("txt_myStudio", box, TEXT_BOX_WIDTH - 40, 100, Vector2.Zero, 30, Ink);
    }
}

/*
 * Assembles the book menu's object tree and hands its parts to the ARUIController, which is given
 * the roots, hosts, decorations, thumbnail and title to work with. BuildBack makes the full-screen
 * layer from pictures already drawn in ui.Pictures, using Look for each backdrop and Host for each
 * animated character. BuildFront makes the layer with the book and buttons, whose clicks go
 * straight to controller methods. Positions are offsets from the parent's centre with y pointing
 * up, unless an anchor is given.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;
using SkiaSharp;

namespace UI;

/// <summary>Builds the book menu: the day and night backdrops with their host, the holiday decorations, and the sliding front with the book and its activities.</summary>
internal static class MainViewBuilder
{
    public const int THUMBNAIL_WIDTH = 300, THUMBNAIL_HEIGHT = 375;
    /// <summary>
    /// The thumbnail, its frame, the title ribbon and the two collection buttons are placed
    /// relative to this point, so moving it moves that whole column; the four activity buttons keep
    /// their own x.
    /// </summary>
    static readonly Vector2 BookCentre = new(-345, 62);
    static readonly Vector2 HostPosition = new(455, -150);

    public static readonly SKColor ListenFace = ArtPalette.Apricot;
    public static readonly SKColor TogetherFace = ArtPalette.Honey;
    public static readonly SKColor RecordFace = ArtPalette.Leaf;
    public static readonly SKColor CardsFace = new(0x6F, 0xB4, 0xE0);
    public static readonly SKColor CollectionFace = ArtPalette.Coral;

    public const string LISTEN_LABEL = "듣기";
    public const string TOGETHER_LABEL = "함께 읽기";
    public const string RECORD_LABEL = "녹음하기";
    public const string CARDS_LABEL = "단어 카드";
    public const string READ_BOOKS_LABEL = "읽은 동화";
    public const string MY_STORIES_LABEL = "나만의 동화";
    public const string BACK_LABEL = "다른 책";

    /// <summary>
    /// Call it once per controller: decorations are appended to gbj_hollidayList, so a second call
    /// would put its entries after the first set and not at their kind's index.
    /// </summary>
    public static void BuildBack(ARMainUi ui, GameObject canvas, ARUIController controller,
        IReadOnlyList<AudioClip> lumoLines, IReadOnlyList<AudioClip> pemiLines)
    {
        var main = PopupUi.Fill("MainRoot", canvas);
        controller.gbj_mainRoot = main;
        var pictures = ui.Pictures;
        var day = Look(ui, main, "main_day", pictures.BackdropDay);
        var night = Look(ui, main, "main_night", pictures.BackdropNight);
        controller.gbj_Mainday = day;
        controller.gbj_Mainnight = night;

        var holidays = PopupUi.Fill("holiday", main);
        // An empty object stands in for kind 0, so that the list index equals the holiday kind.
        controller.gbj_hollidayList.Add(new GameObject("holiday_0", holidays));
        // The greetings set the number of decorations, while the pictures start at kind 1, hence
        // kind - 1. A new greeting also needs a picture from ARMainArt.DrawAsync, or the index
        // runs past the end of Holidays.
        for (int kind = 1; kind < HolidayArt.Greetings.Length; kind++)
        {
            var decoration = PopupUi.Box($"holiday_{kind}", holidays, HolidayArt.Width, HolidayArt.Height, new Vector2(70, 318));
            PopupUi.Picture(decoration, ui.Texture(pictures.Holidays[kind - 1], $"holiday_{kind}"));
            var area = HolidayArt.GreetingArea;
            // GreetingArea counts from the picture's top-left corner with y down, so it is
            // converted to an offset from the centre with y up: 345 - 280 = 65 and 85 - 113 = -28.
            var greeting = PopupUi.Label("txt_greeting", decoration, area.Width - 20, area.Height,
                new Vector2(area.MidX - HolidayArt.Width / 2f, HolidayArt.Height / 2f - area.MidY), 34, PopupUi.TitleInk);
            greeting.Wrap = false;
            greeting.Value = HolidayArt.Greetings[kind];
            controller.gbj_hollidayList.Add(decoration);
        }
        foreach (var decoration in controller.gbj_hollidayList) decoration?.SetActive(false);

        controller.day_lumoAni = Host(ui, day, HostCharacter.Lumo, lumoLines);
        controller.night_pemiAni = Host(ui, night, HostCharacter.Pemi, pemiLines);
    }

    public static void BuildFront(ARMainUi ui, GameObject canvas, ARUIController controller)
    {
        var front = PopupUi.Fill("MainFrontRoot", canvas);
        controller.gbj_mainFrontRoot = front;

        int margin = 20;
        int shadow = PanelArt.ShadowMargin(12);
        // The box adds the cream margin and the shadow on both sides, matching the drawn frame's
        // full extent; without the shadow it is 340 by 415.
        var frame = PopupUi.Box("img_frame", front, THUMBNAIL_WIDTH + 2 * (margin + shadow), THUMBNAIL_HEIGHT + 2 * (margin + shadow), BookCentre);
        PopupUi.Picture(frame, ui.Texture(MainViewArt.ThumbnailFrame(THUMBNAIL_WIDTH, THUMBNAIL_HEIGHT, margin), "thumbnail_frame"));
        var thumbnail = PopupUi.Box("rI_mainThumbnail", front, THUMBNAIL_WIDTH, THUMBNAIL_HEIGHT, BookCentre + new Vector2(0, 4));
        var raw = thumbnail.AddComponent<RawImage>();
        raw.CornerRadius = 18;
        thumbnail.AddComponent<Button>().OnClick.AddListener(controller.OnClickMainThumbnail);
        controller.rI_mainThumbnail = raw;

        const int ribbonHeight = 82;
        int ribbonShadow = PanelArt.ShadowMargin(6);
        const int ribbonWidth = 520;
        var ribbon = PopupUi.Box("title", front, ribbonWidth, ribbonHeight, BookCentre + new Vector2(0, -262));
        // The art is larger than the ribbon by the shadow on each side, so the shadow spills out
        // while the title is still laid out on the 520 by 82 ribbon.
        PopupUi.Frame(PopupUi.Box("art", ribbon, ribbonWidth + 2 * ribbonShadow, ribbonHeight + 2 * ribbonShadow, Vector2.Zero),
            ui.Ui.Frame("title_ribbon", () => MainViewArt.TitleRibbon(ribbonHeight)));
        var title = PopupUi.Label("text_mainBookTitleNNumber", ribbon, ribbonWidth - 30, ribbonHeight, Vector2.Zero, 34, Color.White);
        title.Wrap = false;
        controller.text_mainBookTitleNNumber = title;

        // The buttons sit 112 apart and are 96 high, leaving gaps of 16. With x = 85 they span -80
        // to 250, clear of the host, whose box starts at 455 - 170 = 285.
        const int width = 330, height = 96, x = 85;
        // The number passed on tells the controller which activity was chosen: 0 listen, 1
        // together, 2 record. Keep number and label paired when reordering.
        ui.IconButton("btn_listen", front, LISTEN_LABEL, Icon.Listen, ListenFace, width, height, new Vector2(x, 168), () => controller.OnClickMoveToStoryBook(0));
        ui.IconButton("btn_together", front, TOGETHER_LABEL, Icon.Together, TogetherFace, width, height, new Vector2(x, 56), () => controller.OnClickMoveToStoryBook(1));
        ui.IconButton("btn_record", front, RECORD_LABEL, Icon.Record, RecordFace, width, height, new Vector2(x, -56), () => controller.OnClickMoveToStoryBook(2));
        ui.IconButton("btn_voca", front, CARDS_LABEL, Icon.Cards, CardsFace, width, height, new Vector2(x, -168), controller.ShowDicVoca);
        // Puts the row at y = -290, so the 76 high buttons top out at -252, just under the
        // ribbon's lower edge at -241.
        var collections = BookCentre + new Vector2(0, -352);
        ui.IconButton("btn_pocketCollect", front, READ_BOOKS_LABEL, Icon.ReadBooks, CollectionFace, 236, 76, collections + new Vector2(-126, 0), controller.OnClickMyPocketCollectBtn);
        ui.IconButton("btn_storyCollect", front, MY_STORIES_LABEL, Icon.MyStories, CollectionFace, 256, 76, collections + new Vector2(132, 0), controller.OnClickMyStoryCollectBtn);
        ui.IconButton("btn_back", front, BACK_LABEL, Icon.Back, ArtPalette.Sky, 220, 80, new Vector2(130, -60), controller.OnClickBackBtn, anchor: new Vector2(0, 1));
    }

    /// <summary>
    /// The backdrop is a child of the look, as the host will be, so switching the look on or off
    /// takes both along.
    /// </summary>
    static GameObject Look(ARMainUi ui, GameObject parent, string name, ArtPixels backdrop)
    {
        var look = PopupUi.Fill(name, parent);
        PopupUi.Picture(PopupUi.Fill("backdrop", look), ui.Texture(backdrop, name + "_backdrop"));
        return look;
    }

    static MainAniEventListener Host(ARMainUi ui, GameObject look, HostCharacter host, IReadOnlyList<AudioClip> lines)
    {
        string tag = host == HostCharacter.Pemi ? "pemi" : "lumo";
        var go = PopupUi.Box("host_" + tag, look, ARMainArt.HOST_SIZE, ARMainArt.HOST_SIZE, HostPosition);
        var image = go.AddComponent<Image>();
        var smile = Sprite.Whole(ui.Texture(ui.Pictures.Hosts[(host, CharacterPose.Smile)], tag + "_smile"));
        var cheer = Sprite.Whole(ui.Texture(ui.Pictures.Hosts[(host, CharacterPose.Cheer)], tag + "_cheer"));
        image.Sprite = smile;
        // Added before the listener, so that the listener's own lookup finds this animator and
        // does not add a second one.
        var animator = go.AddComponent<Animator>();
        animator.UnscaledTime = true;
        var listener = go.AddComponent<MainAniEventListener>();
        listener.obj_AniType = host == HostCharacter.Pemi ? MainAniEventListener.AniType.Pemi : MainAniEventListener.AniType.Lumo;
        listener.obj_Animator = animator;
        listener.ac_normalNarrList.AddRange(lines);
        string idle = host == HostCharacter.Pemi ? listener.str_pemiIdleAni : listener.str_lumoIdleAni;
        string speak = host == HostCharacter.Pemi ? listener.str_pemiSpeakAni : listener.str_lumoSpeakAni;
        // RestPosition must equal the box's position, because the state rewrites the position
        // whenever it is applied. The bob lifts the host 0 to 10 units above it, never below.
        animator.AddState(new HostMotionState(idle, [smile], 1, 2.4f) { RestPosition = HostPosition, Bob = 10, Squash = 0.012f });
        // 3.5 pictures a second over 0.57 s is 1.995, just under 2, so each loop shows cheer for
        // about 0.29 s and smile for the rest without flicking back to cheer at the end.
        animator.AddState(new HostMotionState(speak, [cheer, smile], 3.5f, 0.57f) { RestPosition = HostPosition, Bob = 16, Squash = 0.03f });
        go.AddComponent<Button>().OnClick.AddListener(listener.ShowSpeakAni);
        return listener;
    }
}

/*
 * Builds the popup layer as one object tree under its own canvas and hands it back through its
 * manager. Build walks the Views table, and each row's delegate calls Dialog, Toast, Retry or
 * Toggle to lay out one view with its texts, buttons and hosts. These start from an inactive root
 * made by ViewRoot, position content from the centre of a child named "panel" with y up, and end
 * by adding PopIn. The finished views are then registered with the manager under their kinds, and
 * the help overlay is attached to it separately.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using SkiaSharp;

namespace Container.PopupSystem;

/// <summary>
/// Assembles the popup layer of the persistent scene: its own canvas above every screen, one view per kind
/// of popup, the help overlay and the manager that owns them.
/// </summary>
public static class PopupViewFactory
{
    /// <summary>Popups draw above every screen's canvas and above the loading overlay.</summary>
    public const int CANVAS_ORDER = 900;
    public const string CANVAS_NAME = "PopupCanvas";

    /// <summary>
    /// Opacity of the black layer behind dialogs and the retry popup; the toast has no such layer.
    /// </summary>
    const float DimAlpha = 0.45f;
    /// <summary>
    /// Dialog, PlaceButtons and ButtonRowY all measure with these, so a change moves message areas
    /// as well as buttons. Retry uses the height but sets its own button width.
    /// </summary>
    const int ButtonWidth = 250, ButtonHeight = 92;
    const string OkLabel = "확인", QuitLabel = "종료";

    /// <summary>Height of the centre of a panel's button row, from the panel's centre.</summary>
    static float ButtonRowY(int panelHeight) => -panelHeight / 2f + 36 + ButtonHeight / 2f;

    /// <summary>One button of a dialog: label, face colour and which press handler of the view it calls.</summary>
    readonly record struct ButtonSpec(string Label, SKColor Face, Func<Popup, Action> Handler);

    /// <summary>
    /// The handler is picked from whichever view is passed in later, so a table row can name its
    /// button before the view exists. No cast is needed, so it suits a view of any Popup type.
    /// </summary>
    static ButtonSpec Btn1(string label, SKColor face) => new(label, face, p => p.OnClickBtn1);
    static ButtonSpec Btn2(string label, SKColor face) => new(label, face, p => p.OnClickBtn2);

    /// <summary>Pixel size the hosts are drawn at: the largest place that shows one.</summary>
    public const int PORTRAIT_SIZE = 320;

    /// <summary>What every view is drawn with.</summary>
    readonly record struct Parts(PopupUi Ui, GameObject Root, HostPortraits Portraits);

    /// <summary>One popup view: the kind it shows, its object name (the manager's accessor of the same name) and how it is drawn.</summary>
    readonly record struct ViewSpec(PopupType Type, string Name, Func<Parts, string, Popup> Build);

    /// <summary>
    /// The popup registry: every view, in the order they are built. The manager's views, its accessors and this
    /// factory all come from it, so a new popup is one row here (and an accessor on the manager when code needs it by name).
    /// </summary>
    static readonly ViewSpec[] Views =
    [
        new(PopupType.CONFIRM, nameof(PopupManager.popup_confirm), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 720, 380, title: false,
            [Btn1(OkLabel, PopupSkin.ConfirmFace)], decoration: p.Portraits.Get(HostCharacter.Pemi, CharacterPose.Wonder))),
        new(PopupType.TITLE_CONFIRM, nameof(PopupManager.popup_titleConfirm), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 760, 440, title: true,
            [Btn1(OkLabel, PopupSkin.ConfirmFace)], decoration: p.Portraits.Get(HostCharacter.Lumo, CharacterPose.Worry))),
        new(PopupType.YESNO, nameof(PopupManager.popup_yesno), (p, name) =>
        {
            // The casts hold because Dialog passes the handlers the very component it creates from
            // this type argument; with another type argument, building would throw. Array order is
            // left to right, so the refusing button is btn_1.
            var yesno = Dialog<PemiLumoPopup>(p.Ui, p.Root, name, 740, 400, title: false,
                [new("아니요", PopupSkin.RefuseFace, v => ((PemiLumoPopup)v).OnClickPemiLumoBtn1),
                 new("네", PopupSkin.AcceptFace, v => ((PemiLumoPopup)v).OnClickPemiLumoBtn2)]);
            // The 400 repeats the dialog height given above and must change with it. The hosts'
            // centre lands at y 240, 40 above the panel's top edge.
            AddHosts(yesno, p.Portraits, 250, new Vector2(0, 400 / 2f + 40));
            return yesno;
        }),
        new(PopupType.TOAST, nameof(PopupManager.popup_toast), (p, name) => Toast(p.Ui, p.Root, name, p.Portraits)),
        new(PopupType.CONNECT_NETWORK, nameof(PopupManager.popup_connectNetwork), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 780, 440, title: true,
            [Btn1(QuitLabel, PopupSkin.QuitFace), Btn2("설정", PopupSkin.AcceptFace)], decoration: p.Portraits.Get(HostCharacter.Pemi, CharacterPose.Worry))),
        new(PopupType.CHECK_UPDATE, nameof(PopupManager.popup_update), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 780, 460, title: true,
            [Btn1(QuitLabel, PopupSkin.QuitFace), Btn2("업데이트", PopupSkin.AcceptFace)], decoration: p.Portraits.Get(HostCharacter.Lumo, CharacterPose.Cheer))),
        new(PopupType.RETRY_PEMI, nameof(PopupManager.popup_retryPemi), (p, name) => Retry(p.Ui, p.Root, name, p.Portraits.Get(HostCharacter.Pemi, CharacterPose.Cheer))),
        new(PopupType.RETRY_LUMO, nameof(PopupManager.popup_retryLumo), (p, name) => Retry(p.Ui, p.Root, name, p.Portraits.Get(HostCharacter.Lumo, CharacterPose.Cheer))),
        new(PopupType.TITLE_TOGGLE, nameof(PopupManager.popup_tg_arWarning), (p, name) => Toggle(p.Ui, p.Root, p.Portraits, name, ToggleType.ARWarning, 900, 560, title: true)),
        new(PopupType.RECORD_DELETE, nameof(PopupManager.popup_recordDelWarning), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 800, 420, title: false,
            [Btn1("취소", PopupSkin.RefuseFace), Btn2("지우기", PopupSkin.AcceptFace)], decoration: p.Portraits.Get(HostCharacter.Pemi, CharacterPose.Worry))),
        new(PopupType.TOGGLE_CONFIRM, nameof(PopupManager.popup_tg_recordDelGuide), (p, name) => Toggle(p.Ui, p.Root, p.Portraits, name, ToggleType.RecordFileDelGuide, 860, 480, title: false)),
        new(PopupType.STORAGE_LEAK, nameof(PopupManager.popup_storage_leak), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 800, 440, title: true,
            [Btn1(QuitLabel, PopupSkin.QuitFace)], decoration: p.Portraits.Get(HostCharacter.Pemi, CharacterPose.Worry))),
        new(PopupType.DUPLICATION_LOGIN, nameof(PopupManager.popup_duplicationLogin), (p, name) => Dialog<Popup>(p.Ui, p.Root, name, 860, 480, title: true,
            [Btn1(OkLabel, PopupSkin.ConfirmFace)], decoration: p.Portraits.Get(HostCharacter.Lumo, CharacterPose.Wonder))),
    ];

    /// <summary>Draws the hosts and builds the popup layer into the scene being built.</summary>
    public static PopupManager Build(SceneBuildContext context) => Build(context, HostPortraits.Render(PORTRAIT_SIZE));

    /// <summary>Builds everything under a new root canvas of the scene being built.</summary>
    public static PopupManager Build(SceneBuildContext context, HostPortraits portraits)
    {
        var root = context.CreateRoot(CANVAS_NAME);
        root.AddComponent<Canvas>().SortingOrder = CANVAS_ORDER;
        root.Transform.Stretch();
        // One instance serves the whole layer because it caches textures and frames by key; a
        // second one would draw the shared panels and buttons again.
        var ui = new PopupUi();

        var parts = new Parts(ui, root, portraits);
        // ToList makes the views now, in table order. Left lazy, they would be built inside the
        // loop below, after the help overlay and the manager object.
        var views = Views.Select(v => (v.Type, View: v.Build(parts, v.Name))).ToList();
        var help = HelpOverlayFactory.Build(ui, root, portraits);

        var manager = new GameObject("PopupManager", root).AddComponent<PopupManager>();
        foreach (var (type, view) in views)
            manager.Register(type, view);
        // The help overlay has no PopupType, so it reaches the manager through this field instead
        // of Register.
        manager.gbj_popupHelp = help.GameObject;
        return manager;
    }

    /// <summary>A new view root covering the canvas; inactive before its popup component exists, so no hook runs while building.</summary>
    static GameObject ViewRoot(GameObject parent, string name)
    {
        var view = PopupUi.Fill(name, parent);
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Lays out a modal view: the title if wanted, then the message in whatever height is left
    /// above the button row. The message gets height - 190, or height - 264 with a title, so a
    /// dialog must be clearly taller than that.
    /// </summary>
    static T Dialog<T>(PopupUi ui, GameObject parent, string name, int width, int height, bool title, ButtonSpec[] buttons,
        Sprite? decoration = null) where T : Popup, new()
    {
        var view = ViewRoot(parent, name);
        PopupUi.Dim(view, DimAlpha);
        var panel = ui.Panel("panel", view, width, height, new Vector2(0, -20));
        // The view is still inactive here, so the popup's fields can be filled in below before it
        // is first enabled.
        var popup = view.AddComponent<T>();

        const float pad = 48;
        var buttonsTop = ButtonHeight + 40f;
        var top = height / 2f - pad;
        if (title)
        {
            popup.txt_title = PopupUi.Label("txt_title", panel, width - 2 * pad, 60, new Vector2(0, top - 30), 42, PopupUi.TitleInk);
            // Takes off the 60 of the title and a gap of 14 before the message starts.
            top -= 74;
        }
        // Leaves 14 between the message and the top of the buttons. For a titled dialog 440 high,
        // top is 98 and bottom is -78, so the message is 176 high and centred at y 10, while the
        // buttons reach up to -92.
        var bottom = -height / 2f + buttonsTop + 10;
        popup.txt_msg = PopupUi.Label("txt_msg", panel, width - 2 * pad, top - bottom, new Vector2(0, (top + bottom) / 2), 32, PopupUi.Ink);

        PlaceButtons(ui, panel, popup, buttons, ButtonRowY(height));
        // PopIn collects the view's direct children whose names start with "panel" at this moment,
        // so both the panel and its art must exist by now. The host added below is a child of the
        // panel and scales with it.
        PopIn.AddTo(view);
        if (decoration != null)
            PopupUi.Picture(PopupUi.Box("img_host", panel, 170, 170, new Vector2(-width / 2f + 60, height / 2f + 10)), decoration.Texture);
        return popup;
    }

    /// <summary>
    /// Centres the row on the panel, first button leftmost. Two buttons take 540 in total and sit
    /// at x -145 and 145; a single one sits at 0. The float gap keeps the halving of the total from
    /// being an integer division.
    /// </summary>
    static void PlaceButtons(PopupUi ui, GameObject panel, Popup popup, ButtonSpec[] buttons, float y)
    {
        var gap = 40f;
        var total = buttons.Length * ButtonWidth + (buttons.Length - 1) * gap;
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            var x = -total / 2 + ButtonWidth / 2f + i * (ButtonWidth + gap);
            ui.Button($"btn_{i + 1}", panel, button.Label, button.Face, ButtonWidth, ButtonHeight, new Vector2(x, y), button.Handler(popup));
        }
    }

    /// <summary>
    /// Puts both hosts in the same spot and leaves only Pemi active, so whatever shows Lumo has to
    /// hide Pemi too. Call it once the view has its "panel" child, which is looked up by name.
    /// </summary>
    static void AddHosts(PemiLumoPopup popup, HostPortraits portraits, float size, Vector2 position)
    {
        var panel = popup.GameObject.FindChild("panel")!;
        popup.portraits = portraits;
        popup.img_pemi = PopupUi.Picture(PopupUi.Box("img_pemi", panel, size, size, position), portraits.Get(HostCharacter.Pemi, CharacterPose.Smile).Texture);
        popup.img_lumo = PopupUi.Picture(PopupUi.Box("img_lumo", panel, size, size, position), portraits.Get(HostCharacter.Lumo, CharacterPose.Smile).Texture);
        popup.img_lumo.GameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike a dialog, it has no dimming layer and its pill does not take presses, so it does not
    /// block the screen as a modal view does.
    /// </summary>
    static PemiLumoPopup Toast(PopupUi ui, GameObject parent, string name, HostPortraits portraits)
    {
        var view = ViewRoot(parent, name);
        const int width = 800, height = 124;
        var margin = PopupSkin.PanelMargin;
        var position = new Vector2(0, -250);
        // Larger than the pill by the shadow margin on every side. The name must keep its "panel"
        // prefix, or PopIn would scale the content without its background.
        var art = PopupUi.Box("panel_art", view, width + 2 * margin, height + 2 * margin, position);
        // The key holds only the height because the picture is sliced across and fits any width; a
        // toast of another height needs its own picture.
        PopupUi.Frame(art, ui.Frame($"toast_{height}", () => PopupSkin.SlicedToastPill(height)));
        var panel = PopupUi.Box("panel", view, width, height, position);
        var popup = view.AddComponent<PemiLumoPopup>();
        // Shifted right to clear the host: the text spans x -230 to 350, and the 170 wide host
        // ends at -245.
        popup.txt_title = PopupUi.Label("txt_title", panel, width - 220, height - 20, new Vector2(60, 0), 36, PopupUi.Ink);
        popup.txt_msg = PopupUi.Label("txt_msg", panel, width - 220, 40, new Vector2(60, -40), 26, PopupUi.Ink);
        AddHosts(popup, portraits, 170, new Vector2(-width / 2f + 70, 16));
        PopIn.AddTo(view);
        return popup;
    }

    static RetryPopup Retry(PopupUi ui, GameObject parent, string name, Sprite host)
    {
        var view = ViewRoot(parent, name);
        PopupUi.Dim(view, DimAlpha);
        const int width = 820, height = 480;
        var panel = ui.Panel("panel", view, width, height, new Vector2(0, -60), celebration: true);
        var popup = view.AddComponent<RetryPopup>();
        // The host stands over the top edge: centred at y 300 on a panel whose top is 240, it
        // reaches down to 165, and the title begins below that at 142.
        PopupUi.Picture(PopupUi.Box("img_host", panel, 270, 270, new Vector2(0, height / 2f + 60)), host.Texture);
        popup.txt_title = PopupUi.Label("txt_title", panel, width - 100, 64, new Vector2(0, 110), 50, PopupUi.TitleInk);
        popup.txt_msg = PopupUi.Label("txt_msg", panel, width - 100, 130, new Vector2(0, 10), 34, PopupUi.Ink);
        // Placed by hand because these buttons are 280 wide, not ButtonWidth; centres at -165 and
        // 165 leave 50 between them. The popup's own handlers play the touch sound before passing
        // on to button 1 or 2.
        ui.Button("btn_retry", panel, "다시 읽기", PopupSkin.RetryFace, 280, ButtonHeight, new Vector2(-165, ButtonRowY(height)), popup.OnClickRetryBtn);
        ui.Button("btn_stop", panel, "그만 읽기", PopupSkin.AcceptFace, 280, ButtonHeight, new Vector2(165, ButtonRowY(height)), popup.OnClickStopBtn);
        PopIn.AddTo(view);
        return popup;
    }

    /// <summary>
    /// Extends a one-button Dialog with a check box row; the toggle type also decides which host
    /// and pose decorate it.
    /// </summary>
    static TogglePopup Toggle(PopupUi ui, GameObject parent, HostPortraits portraits, string name, ToggleType type, int width, int height, bool title)
    {
        var popup = Dialog<TogglePopup>(ui, parent, name, width, height, title, [new(OkLabel, PopupSkin.ConfirmFace, p => ((TogglePopup)p).OnClickOKBtn)],
            decoration: portraits.Get(type == ToggleType.ARWarning ? HostCharacter.Lumo : HostCharacter.Pemi,
                type == ToggleType.ARWarning ? CharacterPose.Smile : CharacterPose.Cheer));
        popup.toggleType = type;
        var panel = popup.GameObject.FindChild("panel")!;
        // The message makes room for the box row above the button.
        var msg = popup.txt_msg!.RectTransform;
        // The pivot is central, so losing 60 in height takes 30 from each end, and moving up by 30
        // restores the top edge. In the 480 high untitled view the message goes from -98..192 to
        // -38..192.
        msg.SizeDelta -= new Vector2(0, 60);
        msg.AnchoredPosition += new Vector2(0, 30);
        // The row's centre is 46 above the top of the button, and the row is 64 high, which leaves
        // 14 between the two.
        popup.toggle = CheckBox.Build(ui, panel, "tg_again", "다시 보지 않기", new Vector2(0, ButtonRowY(height) + ButtonHeight / 2f + 46));
        // CheckBox.Build has already set the box to unticked, so building does not call
        // OnClickToggle. The new value is dropped because the handler takes no argument.
        popup.toggle.OnValueChanged.AddListener(_ => popup.OnClickToggle());
        return popup;
    }
}

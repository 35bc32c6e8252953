/*
 * Builds the help carousel as a tree of objects and returns its HelpScrollView with the strip,
 * viewport, lit dots, arrows and blocking cover assigned. Build makes one card and one dot for
 * each entry of Pages, so adding an entry extends both. Arrow presses go to the returned view,
 * while the close button goes through PopupManager. The view comes back switched off, and the
 * caller has to show it.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.PopupSystem;

/// <summary>Builds the help overlay: how to use the app, one card per page on the help carousel, told by the two hosts.</summary>
internal static class HelpOverlayFactory
{
    /// <summary>Each page: title, body and the host who tells it.</summary>
    internal static readonly (string Title, string Body, HostCharacter Host, CharacterPose Pose)[] Pages =
    [
        ("동화책을 비춰 보세요", "카메라에 동화책 표지를 비추면\n페미와 루모가 어떤 책인지 찾아 줘요.\n주변을 잘 살피며 천천히 비춰 주세요.", HostCharacter.Lumo, CharacterPose.Smile),
        ("듣기와 함께 읽기", "듣기를 누르면 이야기를 들려줘요.\n함께 읽기에서는 내 차례가 오면\n색깔 문장을 소리 내어 읽어요.", HostCharacter.Pemi, CharacterPose.Cheer),
        ("나만의 동화 만들기", "녹음 버튼을 누르고 책을 읽으면\n내 목소리로 나만의 동화가 만들어져요.\n한 권에 두 개까지 만들 수 있어요.", HostCharacter.Lumo, CharacterPose.Cheer),
        ("다시 듣기", "읽은 동화와 나만의 동화는\n이야기 모음에서 골라\n한 번에 이어서 들을 수 있어요.", HostCharacter.Pemi, CharacterPose.Smile),
    ];

    const int CardWidth = 1000, CardHeight = 600;
    /// <summary>
    /// Dots, arrows and the close button are placed from this point as well as the strip, so moving
    /// it moves them together.
    /// </summary>
    static readonly Vector2 CardCentre = new(0, 10);

    public static HelpScrollView Build(PopupUi ui, GameObject parent, HostPortraits portraits)
    {
        var view = PopupUi.Fill("popup_help", parent);
        view.SetActive(false);
        PopupUi.Dim(view, 0.55f);
        var strip = PopupUi.Box("strip", view, CardWidth, CardHeight, CardCentre);
        view.AddComponent<AudioSource>();
        var help = view.AddComponent<HelpScrollView>();
        help.Content = strip.Transform;
        help.Viewport = view.Transform;

        for (var i = 0; i < Pages.Length; i++)
        {
            var (title, body, host, pose) = Pages[i];
            var page = PopupUi.Box($"page_{i + 1}", strip, CardWidth, CardHeight, Vector2.Zero);
            var card = ui.Panel("card", page, CardWidth, CardHeight, Vector2.Zero);
            var item = page.AddComponent<UnrestrictedViewItem>();
            item.img_card = PopupUi.Picture(PopupUi.Box("img_host", card, 320, 320, new Vector2(-270, -10)), portraits.Get(host, pose).Texture);
            item.txt_top = PopupUi.Label("txt_title", card, 540, 70, new Vector2(150, 160), 46, PopupUi.TitleInk);
            item.txt_bottom = PopupUi.Label("txt_body", card, 540, 270, new Vector2(150, -30), 31, PopupUi.Ink);
            item.SetText(title, body);
        }

        const int dot = 24, dotGap = 18;
        // Four pages give 4 * 24 + 3 * 18 = 150 pixels, the width of the row without a gap after
        // the last dot.
        var dotsWidth = Pages.Length * dot + (Pages.Length - 1) * dotGap;
        var offTexture = ui.Texture("dot_off", () => PopupSkin.Dot(dot, current: false));
        var onTexture = ui.Texture("dot_on", () => PopupSkin.Dot(dot, current: true));
        help.arr_stepOn = new GameObject[Pages.Length];
        for (var i = 0; i < Pages.Length; i++)
        {
            // Centres the row on x = 0: with four pages the dots sit at -63, -21, 21 and 63, a
            // step of 42. Their height is 10 - 300 + 44 = -246, which is 44 above the card's lower
            // edge.
            var x = -dotsWidth / 2f + dot / 2f + i * (dot + dotGap);
            var off = PopupUi.Box($"dot_{i + 1}", view, dot, dot, new Vector2(x, CardCentre.Y - CardHeight / 2f + 44));
            PopupUi.Picture(off, offTexture);
            // The lit dot is a child laid over the unlit one, so only the lit one needs switching
            // and it alone goes into arr_stepOn.
            var on = PopupUi.Box("on", off, dot, dot, Vector2.Zero);
            PopupUi.Picture(on, onTexture);
            help.arr_stepOn[i] = on;
        }

        // At 570 from the centre, a 96-wide arrow starts at 522, leaving 22 pixels beside the
        // card's edge at 500.
        help.gbj_prev = ArrowButton(ui, view, "btn_prev", false, new Vector2(-570, CardCentre.Y), () => help.OnClickMoveBtn(false));
        help.gbj_next = ArrowButton(ui, view, "btn_next", true, new Vector2(570, CardCentre.Y), () => help.OnClickMoveBtn(true));
        ui.Button("btn_close", view, "닫기", PopupSkin.AcceptFace, 170, 76,
            CardCentre + new Vector2(CardWidth / 2f - 110, CardHeight / 2f - 60), OnClickClose);

        // Covers everything while a page turns; it takes the presses, so nothing stacks up mid-move.
        var block = PopupUi.Fill("block", view);
        var cover = block.AddComponent<Image>();
        cover.Color = Color.Clear;
        cover.RaycastTarget = true;
        block.SetActive(false);
        help.gbj_block = block;
        return help;
    }

    /// <summary>
    /// Closing through the manager also clears b_isShowHelpPopup; hiding the view directly would
    /// leave that flag set, and the next popup would close the help again.
    /// </summary>
    static void OnClickClose()
    {
        PopupSound.Touch();
        PopupManager.Instance?.CloseHelpPopup();
    }

    static GameObject ArrowButton(PopupUi ui, GameObject parent, string name, bool right, Vector2 position, Action onClick)
    {
        const int size = 96;
        var go = PopupUi.Box(name, parent, size, size, position);
        // The direction is part of the texture name, so the left and right arrows do not share one
        // entry.
        PopupUi.Picture(go, ui.Texture($"arrow_{right}", () => PopupSkin.ArrowButton(size, right)), raycast: true);
        go.AddComponent<Button>().OnClick.AddListener(() =>
        {
            PopupSound.Touch();
            onClick();
        });
        return go;
    }
}

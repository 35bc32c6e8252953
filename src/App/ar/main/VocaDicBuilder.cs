using System.Numerics;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>
/// Builds the vocabulary dictionary: one card page per word on the carousel, page dots and arrows; over the book
/// menu with its close button, and the same carousel in the story screen's vocabulary popup.
/// </summary>
internal static class VocaDicBuilder
{
    /// <summary>More pages than any book has cards; the view shows as many as the current book has.</summary>
    public const int PAGES = 8;
    public const int CARD_WIDTH = 860, CARD_HEIGHT = 520;
    public const int PICTURE_SIZE = 360;
    const int DotSize = 24, DotGap = 18;

    public static void Build(ARMainUi ui, GameObject canvas, ARUIController controller)
    {
        var view = Carousel(ui.Ui, canvas, "dicVoca");
        ui.RoundButton("btn_close", view, Icon.Close, ArtPalette.Coral, 88, new Vector2(CARD_WIDTH / 2f - 20, CARD_HEIGHT / 2f + 10), () =>
        {
            Container.PopupSystem.PopupSound.Touch();
            controller.CloseDicVoca();
        });
        // The block covers the close button too while a move animates.
        view.GetComponent<VocaDicScrollView>()!.gbj_block!.Transform.SetAsLastSibling();
        view.SetActive(false);
        controller.gbj_dicVoca = view;
    }

    /// <summary>The dimmed view with the carousel, its dots and arrows (and the block that covers them while a move animates), shown.</summary>
    public static GameObject Carousel(PopupUi ui, GameObject canvas, string name)
    {
        var view = PopupUi.Fill(name, canvas);
        PopupUi.Dim(view, 0.5f);
        var strip = PopupUi.Box("strip", view, CARD_WIDTH, CARD_HEIGHT, new Vector2(0, 20));
        view.AddComponent<AudioSource>();
        var voca = view.AddComponent<VocaDicScrollView>();
        voca.Content = strip.Transform;
        voca.Viewport = view.Transform;

        var dots = new GameObject[PAGES];
        var offTexture = ui.Texture("dot_off", () => PopupSkin.Dot(DotSize, current: false));
        var onTexture = ui.Texture("dot_on", () => PopupSkin.Dot(DotSize, current: true));
        for (int i = 0; i < PAGES; i++)
        {
            var page = PopupUi.Box($"page_{i + 1}", strip, CARD_WIDTH, CARD_HEIGHT, Vector2.Zero);
            var card = ui.Panel("card", page, CARD_WIDTH, CARD_HEIGHT, Vector2.Zero);
            var item = page.AddComponent<UnrestrictedViewItem>();
            var holder = PopupUi.Box("picture", card, PICTURE_SIZE, PICTURE_SIZE, new Vector2(-200, 0));
            item.img_card = PopupUi.Box("img_card", holder, PICTURE_SIZE, PICTURE_SIZE, Vector2.Zero).AddComponent<Image>();
            item.img_card.RaycastTarget = false;
            item.img_card.Color = Color.Clear;
            item.f_CardImage_Ratio = PICTURE_SIZE / 480f;
            item.txt_top = PopupUi.Label("txt_top", card, 380, 110, new Vector2(205, 110), 64, PopupUi.TitleInk);
            item.txt_bottom = PopupUi.Label("txt_bottom", card, 380, 230, new Vector2(205, -70), 32, PopupUi.Ink);

            var dot = PopupUi.Box($"dot_{i + 1}", view, DotSize, DotSize, new Vector2(0, -290));
            PopupUi.Picture(dot, offTexture);
            var on = PopupUi.Box("on", dot, DotSize, DotSize, Vector2.Zero);
            PopupUi.Picture(on, onTexture);
            dots[i] = on;
        }
        voca.arr_vocaStepOn = dots;
        voca.f_dotSpacing = DotSize + DotGap;

        ArrowButton(ui, view, "btn_prev", false, new Vector2(-540, 20), () => voca.OnClickMoveBtn(false));
        ArrowButton(ui, view, "btn_next", true, new Vector2(540, 20), () => voca.OnClickMoveBtn(true));
        var block = PopupUi.Fill("block", view);
        var cover = block.AddComponent<Image>();
        cover.Color = Color.Clear;
        block.SetActive(false);
        voca.gbj_block = block;
        return view;
    }

    static void ArrowButton(PopupUi ui, GameObject parent, string name, bool right, Vector2 position, Action onClick)
    {
        const int size = 104;
        var go = PopupUi.Box(name, parent, size, size, position);
        PopupUi.Picture(go, ui.Texture($"arrow_{right}", () => PopupSkin.ArrowButton(size, right)), raycast: true);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        go.AddComponent<SpriteButton>();
    }
}

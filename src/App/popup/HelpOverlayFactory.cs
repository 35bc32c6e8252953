using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>Builds the help overlay: how to use the app, page by page, told by the two hosts.</summary>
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

    public static HelpOverlay Build(PopupUi ui, GameObject parent, HostPortraits portraits)
    {
        var view = PopupUi.Fill("popup_help", parent);
        view.SetActive(false);
        PopupUi.Dim(view, 0.55f);
        const int width = 1060, height = 640;
        var panel = ui.Panel("panel", view, width, height, new Vector2(0, -10));
        var overlay = view.AddComponent<HelpOverlay>();

        for (var i = 0; i < Pages.Length; i++)
        {
            var (title, body, host, pose) = Pages[i];
            var page = PopupUi.Box($"page_{i + 1}", panel, width - 220, height - 170, new Vector2(0, 30));
            PopupUi.Picture(PopupUi.Box("img_host", page, 300, 300, new Vector2(-250, -10)), portraits.Get(host, pose).Texture);
            PopupUi.Label("txt_title", page, 520, 70, new Vector2(150, 150), 46, PopupUi.TitleInk).Value = title;
            PopupUi.Label("txt_body", page, 520, 260, new Vector2(150, -30), 31, PopupUi.Ink).Value = body;
            page.SetActive(i == 0);
            overlay.list_pages.Add(page);
        }

        const int dot = 24;
        var dotsWidth = Pages.Length * dot + (Pages.Length - 1) * 18;
        var offTexture = ui.Texture("dot_off", () => PopupSkin.Dot(dot, current: false));
        var onTexture = ui.Texture("dot_on", () => PopupSkin.Dot(dot, current: true));
        for (var i = 0; i < Pages.Length; i++)
        {
            var x = -dotsWidth / 2f + dot / 2f + i * (dot + 18);
            var off = PopupUi.Box($"dot_{i + 1}", panel, dot, dot, new Vector2(x, -height / 2f + 50));
            PopupUi.Picture(off, offTexture);
            var on = PopupUi.Box("on", off, dot, dot, Vector2.Zero);
            PopupUi.Picture(on, onTexture);
            on.SetActive(i == 0);
            overlay.list_dotsOn.Add(on);
        }

        overlay.gbj_prev = ArrowButton(ui, panel, "btn_prev", false, new Vector2(-width / 2f + 70, 20), () => overlay.OnClickMoveBtn(false));
        overlay.gbj_next = ArrowButton(ui, panel, "btn_next", true, new Vector2(width / 2f - 70, 20), () => overlay.OnClickMoveBtn(true));
        ui.Button("btn_close", panel, "닫기", PopupSkin.AcceptFace, 170, 76, new Vector2(width / 2f - 110, height / 2f - 60), overlay.OnClickClose);
        // The panel picture is what the pointer hits; the content box above it has no graphic.
        view.FindChild("panel_art")!.AddComponent<SwipeArea>().Swiped = overlay.OnSwipe;
        return overlay;
    }

    static GameObject ArrowButton(PopupUi ui, GameObject panel, string name, bool right, Vector2 position, Action onClick)
    {
        const int size = 96;
        var go = PopupUi.Box(name, panel, size, size, position);
        PopupUi.Picture(go, ui.Texture($"arrow_{right}", () => PopupSkin.ArrowButton(size, right)), raycast: true);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        return go;
    }
}

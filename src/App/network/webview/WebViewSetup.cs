using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace Container.WebViewSystem;

/// <summary>Puts the web view manager into Container with the backdrop it shows behind an open membership page.</summary>
public static class WebViewSetup
{
    /// <summary>Draw order of the backdrop behind an open membership page: above the screens, below loading and popups.</summary>
    public const int WEBVIEW_SORTING_ORDER = 700;

    public const string WEBVIEW_NOTICE = "회원 페이지가 새 창에서 열려 있어요.\n다 보셨으면 창을 닫거나 아래 버튼을 눌러 주세요.";
    public const string WEBVIEW_CLOSE_LABEL = "닫기";

    public static void Create(SceneBuildContext context, GameObject managers)
    {
        var web = managers.AddComponent<WebviewManager>();
        web.background = BuildBackdrop(context, web);
    }

    static GameObject BuildBackdrop(SceneBuildContext context, WebviewManager web)
    {
        var ui = new PopupUi();
        var root = context.CreateRoot("WebViewCanvas");
        root.AddComponent<Canvas>().SortingOrder = WEBVIEW_SORTING_ORDER;
        root.Transform.Stretch();
        // A plain warm wash: it only has to cover the screen and take the presses while the page is open.
        var dim = PopupUi.Fill("background", root).AddComponent<Image>();
        dim.Color = ArtPalette.Butter.ToColor();
        dim.RaycastTarget = true;
        var card = ui.Panel("card", root, 720, 300, Vector2.Zero);
        PopupUi.Label("txt_notice", card, 640, 140, new Vector2(0, 50), 32, ArtPalette.Cocoa.ToColor()).Value = WEBVIEW_NOTICE;
        ui.Button("btn_close", card, WEBVIEW_CLOSE_LABEL, PopupSkin.ConfirmFace, 260, 80, new Vector2(0, -85), web.Close);
        root.SetActive(false);
        return root;
    }
}

/*
 * Assembles the request panel in code, as a coroutine the scene loader can step through. It first
 * makes sure Container is loaded, then creates a canvas with the controller on it, and hands the
 * controller its text and entry fields as they are built. Each button is bound straight to one of
 * the controller's click methods, and the log panel comes last.
 */
using System.Collections;
using System.Numerics;
using Container.PopupSystem.Skin;
using Container.UtilSystem;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>The developer panel that fires each server request by hand (<c>--scene RequestTest</c>).</summary>
public static class RequestTestScene
{
    public const string NAME = "RequestTest";

    [DeveloperScene(NAME)]
    public static IEnumerator Build(SceneBuildContext context)
    {
        // The requests need Container's managers, which a developer scene does not bring along.
        if (!SceneManager.IsSceneLoaded(PemiLumoText.SCENE_CONTAINER))
        {
            // Loaded additively so that Container joins the scenes already open; yielding the
            // operation holds the build back until its managers can be used.
            var container = SceneManager.LoadSceneAsync(PemiLumoText.SCENE_CONTAINER, LoadSceneMode.Additive);
            yield return container;
        }
        var ui = new PopupUi();
        var root = context.CreateRoot(NAME);
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        PopupUi.Picture(PopupUi.Fill("background", root), BackgroundArt.Gradient(320, 200, ArtPalette.Cream, ArtPalette.Butter).ToTexture("requesttest-bg"));
        // Added before the widgets because they are stored in its fields and the buttons take its
        // methods; its Update skips texts that are still null.
        var c = root.AddComponent<RequestTestController>();
        var ink = ArtPalette.Cocoa.ToColor();

        PopupUi.Label("txt_title", root, 1200, 60, new Vector2(0, 360), 40, ink).Value = "서버 요청 시험";
        c.txt_session = PopupUi.Label("txt_session", root, 1200, 40, new Vector2(0, 310), 24, ink);
        // The two fields stand 360 apart and are 340 wide, which leaves a gap of 20.
        c.input_id = UI.TextFieldBuilder.Build(root, "input_id", "아이디", new Vector2(-330, 250), 340, 64, 26, InputContentType.Standard, ink);
        c.input_pwd = UI.TextFieldBuilder.Build(root, "input_pwd", "비밀번호", new Vector2(30, 250), 340, 64, 26, InputContentType.Password, ink);

        (string name, string label, Action click)[] buttons =
        [
            ("btn_appInit", "앱 초기화", c.OnClickAppInit),
            ("btn_login", "로그인", c.OnClickLogin),
            ("btn_refresh", "토큰 갱신", c.OnClickRefresh),
            ("btn_logout", "로그아웃", c.OnClickLogout),
            ("btn_contents", "콘텐츠 목록", c.OnClickContents),
            ("btn_bookAsset", "책 리소스", c.OnClickBookAsset),
            ("btn_saveReading", "읽기 기록 저장", c.OnClickSaveReading),
            ("btn_readList", "읽은 책 목록", c.OnClickReadList),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, click) = buttons[i];
            // Four buttons to a row: index 5 is column 1, row 1, giving x = -450 + 300 = -150 and
            // y = 160 - 90 = 70. A ninth entry would start a third row at y = -20, inside the log
            // panel's area.
            var at = new Vector2(-450 + (i % 4) * 300, 160 - (i / 4) * 90);
            // Index 1, the login button, gets its own colour, so reordering the array moves the
            // highlight to another button.
            ui.Button(name, root, label, i == 1 ? ArtPalette.Apricot : ArtPalette.Honey, 270, 74, at, click);
        }
        var logPanel = PopupUi.Box("logPanel", root, 1200, 420, new Vector2(0, -170));
        var face = logPanel.AddComponent<Image>();
        face.Color = Color.White.WithAlpha(0.85f);
        face.CornerRadius = 24;
        c.txt_log = PopupUi.Label("txt_log", logPanel, 1160, 400, Vector2.Zero, 20, ink, TextAnchor.UpperLeft);
        // Set last, so full progress is reported only when the whole panel exists.
        context.Progress = 1f;
    }
}

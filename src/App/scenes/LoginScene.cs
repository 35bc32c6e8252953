/*
 * Assembles the sign-in screen as a coroutine. Build creates the root with its LoginUIController,
 * gives frames back until the art task completes, then lays out the pictures, the card with its
 * fields, the buttons and the links. Host and Link make the shapes that repeat. Behaviour stays in
 * the controller: the scene hands it the two fields and the check box and routes their events to
 * its methods. Progress moves to 0.5 once the pictures are placed and to 1 when the last link is
 * wired.
 */
using System.Collections;
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using SkiaSharp;
using UI;

namespace PemiLumo;

/// <summary>Builds the Login scene: a warm sign-in card between the two hosts, with the membership links below it.</summary>
public static class LoginScene
{
    const int CARD_WIDTH = 600;
    const int CARD_HEIGHT = 430;
    const int FIELD_WIDTH = 480;
    const int FIELD_HEIGHT = 76;

    public const string ID_PLACEHOLDER = "아이디";
    public const string PWD_PLACEHOLDER = "비밀번호";
    public const string AUTO_LOGIN_LABEL = "자동 로그인";
    public const string LOGIN_LABEL = "로그인";
    public const string EXIT_LABEL = "끝내기";
    public const string GUIDE_TEXT = "보호자 계정으로 로그인해 주세요.";
    public const string SEARCH_ID_LABEL = "아이디 찾기";
    public const string RESET_PWD_LABEL = "비밀번호 재설정";
    public const string JOIN_LABEL = "학부모 회원가입";

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    public static IEnumerator Build(SceneBuildContext context)
    {
        var ui = new PopupUi();
        var root = context.CreateRoot("Login");
        root.AddComponent<Canvas>();
        root.Transform.Stretch();
        var controller = root.AddComponent<LoginUIController>();

        // The home screen follows a sign-in; its pictures are drawn while the parent types.
        _ = PemiLumo.Art.ARMain.ARMainArt.Prepare();
        var art = LoginArt.Take();
        while (!art.IsCompleted) yield return null;
        // The loop above ends on a failed task too, so a drawing error is thrown here, unwrapped,
        // and stops the build before any picture is placed.
        var pictures = art.GetAwaiter().GetResult();
        PopupUi.Picture(PopupUi.Fill("background", root), pictures.Background.ToTexture("login-background"));
        Host(root, "img_lumo", pictures.Lumo, new Vector2(-470, -110));
        Host(root, "img_pemi", pictures.Pemi, new Vector2(470, -110));
        context.Progress = 0.5f;

        var title = PopupUi.Label("txt_title", root, 900, 80, new Vector2(0, 320), 58, ArtPalette.Coral.ToColor());
        title.Value = AppIdentity.Title;
        PopupUi.Label("txt_guide", root, 900, 44, new Vector2(0, 262), 28, Ink).Value = GUIDE_TEXT;

        // Offsets count from the parent's centre with y upward. The card spans y 205 down to -225,
        // which keeps it clear of the guide line ending at 240 above and the links starting at
        // -290 below.
        var card = ui.Panel("card", root, CARD_WIDTH, CARD_HEIGHT, new Vector2(0, -10));
        controller.input_id = TextFieldBuilder.Build(card, "input_id", ID_PLACEHOLDER, new Vector2(0, 135), FIELD_WIDTH, FIELD_HEIGHT, 32, InputContentType.Standard, Ink);
        controller.input_pwd = TextFieldBuilder.Build(card, "input_pwd", PWD_PLACEHOLDER, new Vector2(0, 45), FIELD_WIDTH, FIELD_HEIGHT, 32, InputContentType.Password, Ink);
        // The event arguments are dropped because the controller methods take none. Submitting
        // from the password field runs the same method as the login button, so both routes must
        // stay in step.
        controller.input_id.OnEndEdit.AddListener(_ => controller.onFinishIDInput());
        controller.input_pwd.OnSubmit.AddListener(_ => controller.OnClickEnterBtn());

        var box = CheckBox.Build(ui, card, "tg_autoLogin", AUTO_LOGIN_LABEL, new Vector2(-60, -40));
        box.OnValueChanged.AddListener(_ => controller.OnClickToggleAutoLogin(box));
        controller.autoLogin = box;

        ui.Button("btn_login", card, LOGIN_LABEL, ArtPalette.Apricot, FIELD_WIDTH, 88, new Vector2(0, -140), controller.OnClickEnterBtn);
        ui.Button("btn_exit", root, EXIT_LABEL, PopupSkin.QuitFace, 150, 64, new Vector2(-100, -56), controller.OnClickAppEixtBtn, anchor: new Vector2(1, 1));

        Link(root, "btn_searchId", SEARCH_ID_LABEL, new Vector2(-250, -320), controller.OnClickSearchID);
        Link(root, "btn_resetPwd", RESET_PWD_LABEL, new Vector2(0, -320), controller.OnClickResetPWD);
        Link(root, "btn_joinParents", JOIN_LABEL, new Vector2(250, -320), controller.OnClickJoinParents);
        context.Progress = 1f;
    }

    static void Host(GameObject parent, string name, ArtPixels picture, Vector2 position)
    {
        var go = PopupUi.Box(name, parent, LoginArt.HOST_SIZE, LoginArt.HOST_SIZE, position);
        PopupUi.Picture(go, picture.ToTexture(name));
    }

    static void Link(GameObject parent, string name, string label, Vector2 position, Action onClick)
    {
        // At 230 wide and 250 apart, neighbouring links keep a gap of 20. A wider box needs wider
        // spacing in Build.
        var go = PopupUi.Box(name, parent, 230, 60, position);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.FromHex("#FFF6E4AA");
        // Half the height of 60, which gives fully rounded ends.
        hit.CornerRadius = 30;
        hit.RaycastTarget = true;
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = PopupUi.Label("label", go, 220, 60, Vector2.Zero, 27, Ink);
        text.Value = label;
        text.Wrap = false;
    }
}

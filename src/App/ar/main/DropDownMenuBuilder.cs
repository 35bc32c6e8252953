/*
 * Builds the round menu button and the hidden panel it toggles, and hands both to the controller,
 * which owns their later state. The panel stacks a day and night switch above a list of action
 * buttons, all wired to the controller's click handlers. Choosing an action closes the panel
 * first, while the switch leaves it open.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.ARMain;
using PemiLumo.Engine;
using SkiaSharp;

namespace UI;

/// <summary>Builds the menu button in the top right corner and the drop-down menu it opens, over both views.</summary>
internal static class DropDownMenuBuilder
{
    public const string HELP_LABEL = "도움말";
    public const string DAY_NIGHT_LABEL = "낮과 밤";
    public const string LOGOUT_LABEL = "로그아웃";
    public const string EXIT_LABEL = "끝내기";

    public static void Build(ARMainUi ui, GameObject canvas, ARUIController controller)
    {
        var top = PopupUi.Fill("top", canvas);
        controller.gbj_menu = ui.RoundButton("btn_menu", top, Icon.Menu, ArtPalette.Apricot, 96, new Vector2(-72, -62), controller.OnClickMenuBtn, anchor: new Vector2(1, 1)).GameObject;

        const int width = 320, row = 84, gap = 12, pad = 22;
        (string Name, string Label, Icon Icon, SKColor Face, Action OnClick)[] items =
        [
            ("btn_help", HELP_LABEL, Icon.Help, ArtPalette.Honey, controller.OnClickHelpBtn),
            ("btn_pocketCollect", MainViewBuilder.READ_BOOKS_LABEL, Icon.ReadBooks, MainViewBuilder.CollectionFace, controller.OnClickMyPocketCollectBtn),
            ("btn_storyCollect", MainViewBuilder.MY_STORIES_LABEL, Icon.MyStories, MainViewBuilder.CollectionFace, controller.OnClickMyStoryCollectBtn),
            ("btn_logout", LOGOUT_LABEL, Icon.Logout, MainViewBuilder.CardsFace, controller.OnClickLogout),
            ("btn_exit", EXIT_LABEL, Icon.Exit, new SKColor(0xB8, 0xA8, 0x9C), controller.OnClickAppExit),
        ];
        // The extra row is the day and night switch, which is not in items.
        int rows = items.Length + 1;
        // Six rows give 44 + 504 + 60 = 608, so a new entry in items enlarges the panel by itself.
        int height = pad * 2 + rows * row + (rows - 1) * gap;
        // The offsets place the panel's centre from the top right corner: x is -184 and y is -426
        // at height 608. Its right edge then lies at -24, level with the 96 wide button's, and its
        // top at -122, just below the button.
        var menu = PopupUi.Box("menu_d", top, width, height, new Vector2(-72 - width / 2f + 48, -122 - height / 2f), anchor: new Vector2(1, 1));
        var panel = ui.Ui.Panel("panel", menu, width, height, Vector2.Zero);
        // Centre of the first row, measured from the panel's centre: 304 - 22 - 42 = 240. Each row
        // steps down by 96, so the sixth sits at -240 and the padding is equal at both ends.
        float y = height / 2f - pad - row / 2f;

        var dayNight = DayNightRow(ui, panel, width - 2 * pad, row, new Vector2(0, y));
        // The handler writes the state back to the switch through SetIsOnWithoutNotify, so a
        // change does not trigger itself again.
        dayNight.OnValueChanged.AddListener(controller.OnClickDayNNightBtn);
        controller.tg_dayNNight = dayNight;
        y -= row + gap;
        foreach (var (name, label, icon, face, onClick) in items)
        {
            ui.IconButton(name, panel, label, icon, face, width - 2 * pad, row, new Vector2(0, y), () =>
            {
                // Hidden before the action runs, so the menu is already gone when a popup or
                // another scene opens.
                menu.SetActive(false);
                onClick();
            });
            y -= row + gap;
        }
        menu.SetActive(false);
        controller.gbj_menu_d = menu;
    }

    /// <summary>The day and night switch: the sun shows while the day look is on, the moon at night.</summary>
    static Toggle DayNightRow(ARMainUi ui, GameObject parent, int width, int height, Vector2 position)
    {
        var go = PopupUi.Box("tg_dayNNight", parent, width, height, position);
        var face = ui.Ui.Frame($"button_{ArtPalette.Dusk}_{height}", () => ButtonArt.Sliced(height, ArtPalette.Dusk));
        PopupUi.Frame(go, face, raycast: true);
        float iconSize = height * 0.62f;
        // Keeps the picture's left edge 20 inside the row. At 276 by 84 its centre is at -91.96,
        // and the label begins 10 to the right of the picture.
        var iconAt = new Vector2(-width / 2f + 20 + iconSize / 2, height * ButtonArt.LipShare * 0.5f);
        PopupUi.Picture(PopupUi.Box("img_moon", go, iconSize, iconSize, iconAt), ui.Icon(Icon.Moon));
        var sun = PopupUi.Box("img_sun", go, iconSize, iconSize, iconAt);
        PopupUi.Picture(sun, ui.Icon(Icon.Sun)).Color = ArtPalette.Butter.ToColor();
        var label = PopupUi.Label("label", go, width - iconSize - 40, height, new Vector2(iconSize / 2 + 10, height * ButtonArt.LipShare * 0.5f),
            MathF.Round(height * 0.4f), Color.White);
        label.Wrap = false;
        label.Value = DAY_NIGHT_LABEL;
        var toggle = go.AddComponent<Toggle>();
        // Sun and moon share one spot with the sun added later, so showing or hiding the sun alone
        // switches the picture.
        toggle.CheckGraphic = sun;
        return toggle;
    }
}

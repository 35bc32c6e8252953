/*
 * Lays out the fixed parts of a collection screen under one root and connects them to the
 * StoryCollectController that runs them. Build works downwards: host, title and close button, then
 * the line with SelectAll, the count and the listen button, then the masked list with an empty
 * content strip, and finally ScrollBar. Rows are not made here. Some references are written
 * straight into the controller's fields, the others come back in Parts for the caller to connect.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// Builds one collection's panel: its host and title, the close button, the select-all box with the count, the
/// listen button, and the scrolling grid of rows with its bar. Hands every part to the collection's controller.
/// </summary>
internal static class CollectPanelBuilder
{
    /// <summary>
    /// Gaps lie only between columns, so there is one fewer of them: two columns would take two
    /// cells and one GAP_X.
    /// </summary>
    public const float LIST_WIDTH = StoryCollectController.COLUMNS * StoryCollectController.CELL_WIDTH
        + (StoryCollectController.COLUMNS - 1) * StoryCollectController.GAP_X;
    /// <summary>
    /// Centred at y -96, the list spans y 169 down to -361, which leaves 39 units under the listen
    /// button, whose lower edge is at 208.
    /// </summary>
    public const float LIST_HEIGHT = 530;
    static readonly Vector2 ListCentre = new(-14, -96);

    public const string CLOSE_LABEL = "닫기";
    public const string SELECT_ALL_LABEL = "모두 고르기";
    public const string COUNT_LABEL = "고른 동화";
    public const string LISTEN_LABEL = "이어서 듣기";

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();

    /// <summary>
    /// Build sets Root, Total and Scroll on the controller itself; TotalOn, TotalOff, Content and
    /// Snap are not stored there, so the caller has to pass them on where needed.
    /// </summary>
    public sealed record Parts(GameObject Root, Toggle Total, GameObject TotalOn, GameObject TotalOff, RectTransform Content, ScrollRect Scroll, CollectRowSnap Snap);

    public static Parts Build(PopupUi ui, GameObject parent, StoryCollectController controller, CollectTextures textures,
        string title, Texture2D host, string emptyText)
    {
        var root = PopupUi.Fill("root", parent);
        controller.gbj_root = root;

        PopupUi.Picture(PopupUi.Box("img_host", root, CollectionArt.HOST_SIZE, CollectionArt.HOST_SIZE, new Vector2(-560, 332)), host);
        var heading = PopupUi.Label("txt_title", root, 760, 80, new Vector2(0, 334), 48, ArtPalette.Coral.ToColor());
        heading.Wrap = false;
        heading.Value = title;
        // Anchored to the root's top right corner, so the offset counts from there and the button
        // follows that corner when the root's size changes.
        ui.Button("btn_close", root, CLOSE_LABEL, PopupSkin.QuitFace, 150, 70, new Vector2(-100, -56), controller.OnClickXButton, anchor: new Vector2(1, 1));

        var total = SelectAll(root, textures, new Vector2(-440, 250), out var on, out var off);
        controller.tg_total = total;
        var label = PopupUi.Label("txt_countLabel", root, 160, 50, new Vector2(-180, 250), 28, Ink, TextAnchor.MiddleRight);
        label.Wrap = false;
        label.Value = COUNT_LABEL;
        // The right-aligned words end at x -100 and this left-aligned number starts at -95, so the
        // two read as one phrase however many digits there are.
        var count = PopupUi.Label("txt_count", root, 90, 60, new Vector2(-50, 250), 42, ArtPalette.Coral.ToColor(), TextAnchor.MiddleLeft);
        count.Wrap = false;
        controller.txt_count = count;
        ui.Button("btn_listen", root, LISTEN_LABEL, ArtPalette.Apricot, 280, 84, new Vector2(420, 250), controller.OnClickListenBtn);

        var list = PopupUi.Box("list", root, LIST_WIDTH, LIST_HEIGHT, ListCentre);
        // The viewport takes drags in the gaps between rows too.
        var catcher = list.AddComponent<Image>();
        catcher.Color = Color.Clear;
        list.AddComponent<RectMask2D>();
        // Anchor and pivot at the top left keep the strip's top edge fixed while it grows
        // downwards. Its height starts at 0, so there is nothing to scroll until the rows' layout
        // sets it.
        var content = new GameObject("content", list).Transform;
        content.Anchor = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(LIST_WIDTH, 0);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = list.Transform;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Elastic;
        var snap = list.AddComponent<CollectRowSnap>();
        snap.obj_scroll = scroll;
        controller.cam_storyCollect = list.Transform;
        controller.obj_scroll = scroll;

        // A child of the viewport, not of content, so it stays centred whatever content's size or
        // scroll position. It starts hidden, and the controller gets the object to show it.
        var empty = PopupUi.Label("txt_empty", list, 900, 160, Vector2.Zero, 34, Ink);
        empty.Value = emptyText;
        empty.GameObject.SetActive(false);
        controller.gbj_empty = empty.GameObject;

        // The bar hangs on root because the list's RectMask2D would clip it. Its 40-wide area
        // starts 10 units right of the list: 30 to its centre less half its width.
        ScrollBar(root, scroll, new Vector2(ListCentre.X + LIST_WIDTH / 2 + 30, ListCentre.Y));
        return new Parts(root, total, on, off, content, scroll, snap);
    }

    static Toggle SelectAll(GameObject parent, CollectTextures textures, Vector2 position, out GameObject on, out GameObject off)
    {
        // The transparent Image makes the whole 270 by 72 row pressable, words included, not just
        // the 60-unit box.
        var row = PopupUi.Box("tg_total", parent, 270, 72, position);
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Clear;
        off = PopupUi.Box("gbj_totalOff", row, 60, 60, new Vector2(-100, 0));
        PopupUi.Picture(off, textures.BoxOff);
        on = PopupUi.Box("gbj_totalOn", row, 60, 60, new Vector2(-100, 0));
        PopupUi.Picture(on, textures.BoxOn);
        var text = PopupUi.Label("label", row, 200, 60, new Vector2(36, 0), 30, Ink, TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.Value = SELECT_ALL_LABEL;
        var toggle = row.AddComponent<Toggle>();
        // Only the ticked box is tied to the toggle; the unticked one lies at the same spot and is
        // handed out through off. The starting state is set without raising the change event.
        toggle.CheckGraphic = on;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    static void ScrollBar(GameObject parent, ScrollRect scroll, Vector2 position)
    {
        var bar = PopupUi.Box("scrollbar", parent, 40, LIST_HEIGHT, position);
        var hit = bar.AddComponent<Image>();
        hit.Color = Color.Clear;
        // Track and knob are only 14 wide and ignore raycasts, so presses reach the 40-wide
        // transparent bar, which is easier to hit.
        var track = PopupUi.Box("track", bar, 14, LIST_HEIGHT, Vector2.Zero).AddComponent<Image>();
        track.Color = ArtPalette.Peach.ToColor().WithAlpha(0.45f);
        track.CornerRadius = 7;
        track.RaycastTarget = false;
        var handle = new GameObject("handle", bar);
        var rt = handle.Transform;
        // Hung from the bar's top centre, so an offset of 0 is the top of the track and moving
        // down means a negative y.
        rt.Anchor = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(14, CollectScrollBar.MIN_HANDLE_HEIGHT);
        var knob = handle.AddComponent<Image>();
        knob.Color = ArtPalette.Apricot.ToColor();
        knob.CornerRadius = 7;
        knob.RaycastTarget = false;
        var component = bar.AddComponent<CollectScrollBar>();
        component.obj_scroll = scroll;
        component.rt_handle = rt;
    }
}

/*
 * Assembles the object trees behind PocketItem and StoryItem and wires their clicks; no book data
 * is filled in here. Both builders take the same path: Card makes the row and its picture, the
 * item component is added, Book lays out thumbnail, number and title and stores them in the item's
 * fields, and then each adds its own parts through Mark or Folder. The item has to exist before
 * the buttons and folders, since their handlers call back into it. Textures come from a
 * CollectTextures set and are only referenced, so one set can serve many rows.
 */
using System.Numerics;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Engine;

namespace UI;

/// <summary>Builds the pooled item views of the two collections: a card with the book's thumbnail, number and title, and what each collection adds.</summary>
internal static class CollectItemViews
{
    public const int BOX_SIZE = 64;
    public const int ICON_SIZE = 36;
    public const int ICON_PLACES = 3;

    public const string LISTEN_LABEL = "듣기";
    public const string TOGETHER_LABEL = "함께 읽기";
    public const string EMPTY_SLOT_LABEL = "녹음 전";

    static readonly Color Ink = ArtPalette.Cocoa.ToColor();
    static readonly Color NumberInk = ArtPalette.Coral.ToColor();
    static readonly Color QuietInk = ArtPalette.Shade(ArtPalette.Cocoa, 0.35f).ToColor();

    /// <summary>A read book: thumbnail, number, title, the two activity marks and the tick box; the whole card ticks too.</summary>
    public static PocketItem BuildPocketItem(GameObject parent, CollectTextures textures)
    {
        var go = Card("PocketItem", parent, textures, out var picture);
        var card = go.AddComponent<Button>();
        card.TargetGraphic = picture;
        var item = go.AddComponent<PocketItem>();
        Book(item, go, textures, titleHeight: 64, titleY: 8, numberY: 52, wrapTitle: true);
        item.gbj_listen = Mark(go, "gbj_listen", LISTEN_LABEL, new Vector2(-96, -52));
        item.gbj_together = Mark(go, "gbj_together", TOGETHER_LABEL, new Vector2(24, -52));
        item.sp_activeListen = textures.ListenOn;
        item.sp_inactiveListen = textures.ListenOff;
        item.sp_activeTogether = textures.TogetherOn;
        item.sp_inactiveTogether = textures.TogetherOff;

        // Both boxes share one spot and neither is hidden here, so which one shows is left to the
        // item. Each click passes the state wanted next: the empty box sends true, the ticked box
        // false.
        var off = PopupUi.Box("gbj_toggleOff", go, BOX_SIZE, BOX_SIZE, new Vector2(230, 0));
        PopupUi.Picture(off, textures.BoxOff, raycast: true);
        off.AddComponent<CanvasGroup>();
        var offButton = off.AddComponent<Button>();
        offButton.OnClick.AddListener(() => item.OnClickItemToggle(true));
        item.gbj_toggleOff = offButton;
        var on = PopupUi.Box("gbj_toggleOn", go, BOX_SIZE, BOX_SIZE, new Vector2(230, 0));
        PopupUi.Picture(on, textures.BoxOn, raycast: true);
        on.AddComponent<Button>().OnClick.AddListener(() => item.OnClickItemToggle(false));
        item.gbj_toggleOn = on;
        card.OnClick.AddListener(item.OnClickCard);
        return item;
    }

    /// <summary>A book with its two recording slots as folders, each showing the icons the child picked.</summary>
    public static StoryItem BuildStoryItem(GameObject parent, CollectTextures textures)
    {
        // The card picture is discarded because this row gets no Button of its own; its clicks are
        // handled by the folders' faces.
        var go = Card("StoryItem", parent, textures, out _);
        var item = go.AddComponent<StoryItem>();
        Book(item, go, textures, titleHeight: 40, titleY: 58, numberY: 58, wrapTitle: false);
        item.obj_folder1 = Folder(go, "obj_folder1", "1", new Vector2(-34, -26), textures, item, isFolder1: true);
        item.obj_folder2 = Folder(go, "obj_folder2", "2", new Vector2(168, -26), textures, item, isFolder1: false);
        return item;
    }

    /// <summary>Room around the card's picture for its shadow.</summary>
    public static readonly int CardMargin = PanelArt.ShadowMargin(CollectionArt.CARD_SHADOW);

    /// <summary>
    /// The root fills its parent, while the picture is a fixed, centred box one margin larger on
    /// each side: a margin of 10 would make it 20 units wider and taller than the cell.
    /// </summary>
    static GameObject Card(string name, GameObject parent, CollectTextures textures, out Image picture)
    {
        var go = PopupUi.Fill(name, parent);
        // The row takes the press over exactly its own rectangle; the picture with its shadow reaches beyond it.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var frame = PopupUi.Box("card", go, StoryCollectController.CELL_WIDTH + 2 * CardMargin, StoryCollectController.CELL_HEIGHT + 2 * CardMargin, Vector2.Zero);
        picture = PopupUi.Frame(frame, textures.Card);
        return go;
    }

    /// <summary>
    /// Positions are measured from the card's centre, so the left edge is -CELL_WIDTH / 2.
    /// wrapTitle picks between two layouts: true puts a 300-wide wrapping title at titleY, starting
    /// at the same x as the number; false puts a 320-wide single line beside the number at numberY,
    /// and titleY goes unused.
    /// </summary>
    static void Book(CollectItem item, GameObject card, CollectTextures textures, float titleHeight, float titleY, float numberY, bool wrapTitle)
    {
        // The frame is 8 units larger than the thumbnail in both directions, which leaves a 4-unit
        // rim. The thumbnail's left side lies 16 units inside the cell, the rim's 12.
        var frame = PopupUi.Box("thumbnail_frame", card, StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH + 8, StoryCollectImageCotroller.COLLECT_THUMNAIL_HEIGHT + 8,
            new Vector2(-StoryCollectController.CELL_WIDTH / 2 + 16 + StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH / 2, 0));
        var edge = frame.AddComponent<Image>();
        edge.Color = ArtPalette.Peach.ToColor();
        edge.CornerRadius = 14;
        edge.RaycastTarget = false;
        var picture = PopupUi.Box("ImgBookThumbnail", frame, StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH, StoryCollectImageCotroller.COLLECT_THUMNAIL_HEIGHT, Vector2.Zero);
        item.ImgBookThumbnail = picture.AddComponent<Image>();
        item.ImgBookThumbnail.CornerRadius = 10;
        item.ImgBookThumbnail.RaycastTarget = false;
        item.ClearThumbnail();

        // A margin of 16, the thumbnail, then a gap of 16. Labels are placed by their centre,
        // hence left + 48 for the 96-wide number.
        float left = -StoryCollectController.CELL_WIDTH / 2 + 32 + StoryCollectImageCotroller.COLLECT_THUMNAIL_WIDTH;
        var number = PopupUi.Label("TxtBookNumber", card, 96, 40, new Vector2(left + 48, numberY), 26, NumberInk, TextAnchor.MiddleLeft);
        number.Wrap = false;
        item.TxtBookNumber = number;
        // The one-line title runs from left + 84 to left + 404, so its centre is left + 244; the
        // wrapping one runs from left to left + 300.
        float titleLeft = wrapTitle ? left : left + 84;
        float titleWidth = wrapTitle ? 300 : 320;
        var title = PopupUi.Label("TxtBookTitle", card, titleWidth, titleHeight,
            new Vector2(titleLeft + titleWidth / 2, wrapTitle ? titleY : numberY), wrapTitle ? 32 : 28, Ink, TextAnchor.MiddleLeft);
        title.Wrap = wrapTitle;
        item.TxtBookTitle = title;
    }

    /// <summary>
    /// Returns the image with no texture set; the active and inactive ones are handed to the item
    /// separately. The caption is a child of the card, not of the mark, so hiding the mark's object
    /// leaves the words in place.
    /// </summary>
    static Image Mark(GameObject card, string name, string label, Vector2 position)
    {
        var mark = PopupUi.Box(name, card, CollectionArt.MARK_SIZE, CollectionArt.MARK_SIZE, position);
        var image = mark.AddComponent<Image>();
        image.RaycastTarget = false;
        // The offset adds half the mark, a gap of 6 and half the caption's own 110 width, so the
        // text starts 6 units past the mark's edge.
        var caption = PopupUi.Label("label", card, 110, 36, position + new Vector2(CollectionArt.MARK_SIZE / 2f + 6 + 55, 0), 22, QuietInk, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        caption.Value = label;
        return image;
    }

    /// <summary>
    /// Stacks three faces of the same size, empty, recorded and chosen, for StoryItemFolder to
    /// switch between. The empty face is a plain picture without a handler; the other two report to
    /// the item with the captured isFolder1, which is how one item tells its two slots apart.
    /// </summary>
    static StoryItemFolder Folder(GameObject card, string name, string slotNumber, Vector2 position, CollectTextures textures, StoryItem item, bool isFolder1)
    {
        var go = PopupUi.Box(name, card, CollectionArt.FOLDER_WIDTH, CollectionArt.FOLDER_HEIGHT, position);
        var folder = go.AddComponent<StoryItemFolder>();
        var empty = PopupUi.Box("gbj_empty", go, CollectionArt.FOLDER_WIDTH, CollectionArt.FOLDER_HEIGHT, Vector2.Zero);
        PopupUi.Picture(empty, textures.Folders[(int)CollectionArt.FolderLook.Empty]);
        var hint = PopupUi.Label("label", empty, 170, 40, new Vector2(0, -12), 22, QuietInk);
        hint.Wrap = false;
        hint.Value = EMPTY_SLOT_LABEL;
        folder.gbj_empty = empty;
        folder.gbj_record = Face(go, "gbj_record", textures.Folders[(int)CollectionArt.FolderLook.Recorded], () => item.OnClickItemRecord(isFolder1));
        folder.gbj_listen = Face(go, "gbj_listen", textures.Folders[(int)CollectionArt.FolderLook.Chosen], () => item.OnClickItemListen(isFolder1));
        // The slot's number on the folder's tab.
        var tab = PopupUi.Label("txt_slot", go, 60, 26, new Vector2(-CollectionArt.FOLDER_WIDTH / 2f + 45, CollectionArt.FOLDER_HEIGHT / 2f - 18), 20, Ink);
        tab.Wrap = false;
        tab.Value = slotNumber;
        // Places run left to right at x -56, -12 and 32, a step of 44 made of the 36-unit icon and
        // a gap of 8. The list keeps that order, so index 0 is the leftmost.
        for (int i = 0; i < ICON_PLACES; i++)
        {
            var place = PopupUi.Box("icon_" + i, go, ICON_SIZE, ICON_SIZE, new Vector2(-56 + i * (ICON_SIZE + 8), -14));
            var icon = place.AddComponent<Image>();
            icon.RaycastTarget = false;
            folder.list_iconSlots.Add(icon);
        }
        folder.spList_icons = textures.RecordingIcons;
        // Both calls come after the icon places and faces are assigned, so the folder has its
        // parts when it is put into the empty state.
        folder.CleanSlotList();
        folder.ChangeFolderImage(StoryItem.EState.Empty);
        return folder;
    }

    /// <summary>
    /// The picture asks for raycasts because it is what takes the press. The button sits on the
    /// face's own object, so switching the face off takes its click away as well.
    /// </summary>
    static Button Face(GameObject folder, string name, Texture2D picture, Action onClick)
    {
        var face = PopupUi.Box(name, folder, CollectionArt.FOLDER_WIDTH, CollectionArt.FOLDER_HEIGHT, Vector2.Zero);
        var image = PopupUi.Picture(face, picture, raycast: true);
        var button = face.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }
}

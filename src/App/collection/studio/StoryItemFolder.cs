using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>One recording slot of a book in the collection: empty, recorded or chosen for listening, with the icons the child picked.</summary>
public sealed class StoryItemFolder : Component
{
    public GameObject? gbj_empty;

    /// <summary>The recorded face, a button that chooses the recording.</summary>
    public Button? gbj_record;

    /// <summary>The chosen face, a button that lets it go.</summary>
    public Button? gbj_listen;

    public StoryItem.EState obj_myFolderState = StoryItem.EState.Empty;

    /// <summary>Where the icons are shown, in order.</summary>
    public readonly List<Image> list_iconSlots = [];

    /// <summary>The icon pictures by icon number.</summary>
    public IReadOnlyList<Texture2D> spList_icons = [];

    public void ChangeFolderImage(StoryItem.EState state)
    {
        obj_myFolderState = state;
        gbj_empty?.SetActive(state == StoryItem.EState.Empty);
        gbj_record?.GameObject.SetActive(state == StoryItem.EState.Record);
        gbj_listen?.GameObject.SetActive(state == StoryItem.EState.Listen);
    }

    /// <summary>Shows the icons of an icon list such as /3/0/5: the k-th number in the k-th place; extra places and unknown numbers are left out.</summary>
    public void SetIconList(string? iconList)
    {
        if (string.IsNullOrEmpty(iconList)) return;
        int place = 0;
        foreach (string part in iconList.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (place >= list_iconSlots.Count) break;
            var slot = list_iconSlots[place++];
            int number = StringUtility.ConvertStringToInt(part);
            if (number < 0 || number >= spList_icons.Count) continue;
            slot.Texture = spList_icons[number];
            slot.GameObject.SetActive(true);
        }
    }

    /// <summary>Hides every icon place.</summary>
    public void CleanSlotList()
    {
        foreach (var slot in list_iconSlots) slot.GameObject.SetActive(false);
    }
}

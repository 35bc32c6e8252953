using Container.InfoSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>The view of a read book in the collection: thumbnail, number, title, the icons of what was done with it, and its tick box.</summary>
public sealed class PocketItem : CollectItem
{
    /// <summary>Opacity of the tick box of a book that cannot be ticked (read only together).</summary>
    public const float DISABLED_BOX_ALPHA = 0.4f;

    public Image? gbj_listen;
    public Image? gbj_together;
    public GameObject? gbj_toggleOn;

    /// <summary>The off face of the tick box, a button.</summary>
    public Button? gbj_toggleOff;

    public Texture2D? sp_activeListen, sp_inactiveListen, sp_activeTogether, sp_inactiveTogether;

    public BookData? mStoryInfo;
    public ReadBookHistory myReadBookHistory = new();
    public bool b_isHaveReadBook;
    public bool b_toggleIsOn;
    public PocketItemHolder? obj_myBookHolder;

    /// <summary>Fills the item with the row's book, a copy of its record, and the row.</summary>
    public void SetBookInfo(BookData? book, ReadBookHistory record, PocketItemHolder holder)
    {
        mStoryInfo = book;
        myReadBookHistory = record;
        obj_myBookHolder = holder;
        b_isHaveReadBook = holder.b_isHaveReadBook;
        if (TxtBookTitle != null) TxtBookTitle.Value = book?.bookTitle ?? "";
        if (TxtBookNumber != null) TxtBookNumber.Value = NumberText(book?.bookNum);
        if (StoryCollectImageCotroller.Instance?.GetMyCommonThumbnail(holder.HolderIndex) is { } thumbnail) SetThumbnail(thumbnail);

        if (gbj_listen != null) gbj_listen.Texture = record.b_isReadListen ? sp_activeListen : sp_inactiveListen;
        if (gbj_together != null) gbj_together.Texture = record.b_isReadTogether ? sp_activeTogether : sp_inactiveTogether;
        if (gbj_toggleOff != null)
        {
            gbj_toggleOff.Interactable = record.b_isReadListen;
            if (gbj_toggleOff.GetComponent<CanvasGroup>() is { } group) group.Alpha = record.b_isReadListen ? 1f : DISABLED_BOX_ALPHA;
        }
        if (!record.b_isReadListen) gbj_toggleOn?.SetActive(false);
        ChangeToggleOnOff(b_toggleIsOn);
    }

    /// <summary>The tick box's handler: on ticks the book for listening in a row, off lets it go.</summary>
    public void OnClickItemToggle(bool isOn)
    {
        b_toggleIsOn = isOn;
        if (obj_myBookHolder != null) obj_myBookHolder.IsCheckMyItem = isOn;
        if (!b_isHaveReadBook)
        {
            b_toggleIsOn = false;
            if (obj_myBookHolder != null) obj_myBookHolder.IsCheckMyItem = false;
            ChangeToggleOnOff(false);
            return;
        }
        Debug.Log("refreshMyReadBookHistory isListen : " + (isOn ? "True" : "False"));
        ReadBookRepeatList.Refresh(ref myReadBookHistory, isOn);
        ChangeToggleOnOff(isOn);
        MyPocketCollectController.Instance?.CountItemToggle(isOn);
    }

    /// <summary>Shows the on face of the tick box, or the off face.</summary>
    public void ChangeToggleOnOff(bool isOn)
    {
        gbj_toggleOn?.SetActive(isOn);
        gbj_toggleOff?.GameObject.SetActive(!isOn);
    }

    /// <summary>The whole card ticks and unticks, as the box does.</summary>
    public void OnClickCard() => OnClickItemToggle(!b_toggleIsOn);
}

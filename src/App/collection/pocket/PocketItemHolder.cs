using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>A row of the read-book collection: its book, whether it can be ticked and whether it is, and the item it borrows while in view.</summary>
public sealed class PocketItemHolder : CollectItemHolder<PocketItem>
{
    public BookData? mbookInfo;
    public ReadBookHistory myReadBookHistory = new();

    /// <summary>The row is ticked.</summary>
    public bool IsCheckMyItem;

    /// <summary>The book has a listening record and can be ticked.</summary>
    public bool b_isHaveReadBook;

    public PocketItem? MyITem => obj_item;

    protected override CollectItemPool<PocketItem>? Pool => PocketItemPool.Instance;

    protected override RectTransform? View => MyPocketCollectController.Instance?.cam_storyCollect;

    /// <summary>Gives the row its book and place and reads which activities the user did with it.</summary>
    public void SetBookHolder(BookData book, int index)
    {
        mbookInfo = book;
        SetRow(index);
        IsStartSettingItem = true;
        SetMyReadBookHistory();
    }

    void SetMyReadBookHistory()
    {
        if (mbookInfo == null)
        {
            Debug.Log("myReadBookHistory is null");
            return;
        }
        myReadBookHistory.str_bookNum = mbookInfo.bookNum ?? "";
        myReadBookHistory.bookNum = StringUtility.ConvertStringToInt(mbookInfo.bookNum);
        foreach (var read in mbookInfo.recordList ?? [])
        {
            switch (read?.resourceType)
            {
                case PemiLumoText.RESOURCE_LISTENING:
                    myReadBookHistory.b_isReadListen = true;
                    b_isHaveReadBook = true;
                    break;
                case PemiLumoText.RESOURCE_TOGETHER:
                    myReadBookHistory.b_isReadTogether = true;
                    break;
            }
        }
    }

    /// <summary>Adds the row's book to the repeat list, or takes it out (select all).</summary>
    public void RefreshMyReadBookHistory(bool isListen) => ReadBookRepeatList.Refresh(ref myReadBookHistory, isListen);

    protected override void FillItem(PocketItem item)
    {
        item.b_toggleIsOn = IsCheckMyItem;
        item.SetBookInfo(mbookInfo, myReadBookHistory, this);
    }

    protected override void ForgetItem(PocketItem item) => item.obj_myBookHolder = null;
}

using PemiLumo.Engine;

namespace UI;

/// <summary>
/// One row of a collection: knows its book and its ticks for the whole life of the screen, and borrows an item view
/// from the pool only while it is in the view or within half a view below it.
/// </summary>
public abstract class CollectItemHolder<TItem> : Component where TItem : CollectItem
{
    public int HolderIndex;

    /// <summary>Half the view's height, taken when the row is created: rows that far below the view keep their items.</summary>
    public int screenBufferSize;

    /// <summary>The row has its book and may show an item.</summary>
    public bool IsStartSettingItem;

    protected TItem? obj_item;

    /// <summary>The item shown in the row, or null.</summary>
    public TItem? Item => obj_item;

    protected abstract CollectItemPool<TItem>? Pool { get; }

    /// <summary>The view whose rectangle decides which rows are on screen (the collection's <c>cam_storyCollect</c>).</summary>
    protected abstract RectTransform? View { get; }

    /// <summary>Fills a newly taken item with the row's book and ticks.</summary>
    protected abstract void FillItem(TItem item);

    /// <summary>Unlinks a returned item from the row.</summary>
    protected abstract void ForgetItem(TItem item);

    /// <summary>Takes the row's place and the buffer below the view; the collection calls it when it makes the row.</summary>
    protected void SetRow(int index)
    {
        HolderIndex = index;
        if (View is { } view) screenBufferSize = (int)view.WorldRect.Height / 2;
    }

    protected override void Update()
    {
        if (!IsStartSettingItem || View is not { } view) return;
        if (IsNearView(view.WorldRect))
        {
            if (obj_item != null || Pool is not { } pool) return;
            // An empty pool: the row stays empty and asks again next frame.
            if (pool.PopFromPool() is not { } item) return;
            CollectItemPool<TItem>.PlaceUnder(item, RectTransform);
            obj_item = item;
            FillItem(item);
        }
        else if (obj_item != null)
        {
            var item = obj_item;
            obj_item = null;
            ForgetItem(item);
            Pool?.PushToPool(item);
        }
    }

    bool IsNearView(Rect view)
    {
        var row = RectTransform.WorldRect;
        return row.Y < view.YMax && row.YMax > view.Y - screenBufferSize;
    }

    /// <summary>Shows the row's thumbnail in its item, if it has one.</summary>
    public void RefreshThumbnail()
    {
        if (obj_item != null) obj_item.SetThumbnail(StoryCollectImageCotroller.Instance?.GetMyCommonThumbnail(HolderIndex));
    }
}

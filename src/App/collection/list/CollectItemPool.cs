using PemiLumo.Engine;

namespace UI;

/// <summary>
/// A fixed number of item views made when the pool is created, lent to the rows near the view and taken back when
/// they scroll away, last in first out. Unused assets are released once the lending has paused.
/// </summary>
public abstract class CollectItemPool<TItem> : Component where TItem : CollectItem
{
    /// <summary>Seconds of real time without a take after which unused assets are released.</summary>
    public const float RELEASE_AFTER_SECONDS = 0.5f;

    /// <summary>Items made at start; set with the scene.</summary>
    public int PoolCount;

    /// <summary>Makes one item under the given parent; set with the scene.</summary>
    public Func<GameObject, TItem>? itemTemplate;

    readonly Stack<TItem> stack_items = new();
    bool b_releasePending;
    double f_lastTakeTime;

    public int FreeCount => stack_items.Count;

    protected override void Awake()
    {
        if (itemTemplate == null) return;
        for (int i = 0; i < PoolCount; i++)
        {
            var item = itemTemplate(GameObject);
            PlaceUnder(item, RectTransform);
            item.GameObject.SetActive(false);
            stack_items.Push(item);
        }
    }

    /// <summary>A free item, cleared and shown, or null when all are lent.</summary>
    public TItem? PopFromPool()
    {
        // Taking an item marks a release of unused assets; it runs once the list stands still, not per take in a fling.
        b_releasePending = true;
        f_lastTakeTime = Time.UnscaledTime;
        if (stack_items.Count == 0) return null;
        var item = stack_items.Pop();
        item.ClearThumbnail();
        item.GameObject.SetActive(true);
        return item;
    }

    /// <summary>Takes an item back: under the pool, hidden, without its thumbnail.</summary>
    public void PushToPool(TItem item)
    {
        PlaceUnder(item, RectTransform);
        item.GameObject.SetActive(false);
        item.ClearThumbnail();
        stack_items.Push(item);
    }

    /// <summary>Puts an item at the parent's origin, scale one.</summary>
    public static void PlaceUnder(TItem item, RectTransform parent)
    {
        var rt = item.RectTransform;
        rt.SetParent(parent);
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        rt.LocalScale = System.Numerics.Vector2.One;
    }

    protected override void LateUpdate()
    {
        if (!b_releasePending || Time.UnscaledTime - f_lastTakeTime < RELEASE_AFTER_SECONDS) return;
        b_releasePending = false;
        Resources.UnloadUnusedAssets();
    }
}

/*
 * Publishes the pool of read-book item views through a static Instance from Awake to OnDestroy,
 * where PocketItemHolder finds it.
 */
namespace UI;

/// <summary>The read-book collection's item views.</summary>
public sealed class PocketItemPool : CollectItemPool<PocketItem>
{
    public static PocketItemPool? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/*
 * Publishes the live pool through Instance, where StoryItemHolder finds it.
 */
namespace UI;

/// <summary>The recording collection's item views.</summary>
public sealed class StoryItemPool : CollectItemPool<StoryItem>
{
    public static StoryItemPool? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // Cleared only by the current holder, so a replacement pool stays reachable.
        if (Instance == this) Instance = null;
    }
}

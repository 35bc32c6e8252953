using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// A horizontal scroll view that always comes to rest with one page centred: a swipe past
/// <see cref="f_validGestureValue"/> turns one page, anything shorter snaps back.
/// The pages are the active children of the content strip, laid out by the scene.
/// </summary>
public class ScrollSnap_Horizon : ScrollRect
{
    /// <summary>Smallest horizontal swipe, in canvas units, that turns a page.</summary>
    public float f_validGestureValue = 100f;

    /// <summary>Seconds of the snap animation.</summary>
    public float f_timeOfAdjustItem = 0.3f;

    /// <summary>Pages drawn on each side of the current one; negative draws every page.</summary>
    public int i_predraw = -1;

    public readonly List<RectTransform> list_childRect = new();

    /// <summary>The snap animation in progress, or null.</summary>
    public Tween? obj_tween;

    private int _indexOfItem;
    private float _pressX;

    /// <summary>The current page.</summary>
    public int IndexOfItem
    {
        get => _indexOfItem;
        set => _indexOfItem = value;
    }

    /// <summary>Raised with the new page when the current page changes.</summary>
    public UIEvent<int> m_onIndexChanged { get; } = new();

    /// <summary>Raised when a snap has finished.</summary>
    public UIEvent m_onMovingComplete { get; } = new();

    public UIEvent<int> OnIndexChanged => m_onIndexChanged;
    public UIEvent OnMovingComplete => m_onMovingComplete;

    protected override void Awake()
    {
        CollectPages();
        m_onIndexChanged.Invoke(_indexOfItem);
        ApplyDrawingRange();
        Horizontal = true;
        Vertical = false;
        Inertia = false;
    }

    protected override void Start() => showItem(_indexOfItem, false);

    /// <summary>The page list follows the strip's children as the scene adds, removes, shows or hides them.</summary>
    protected override void LateUpdate()
    {
        if (PagesChanged()) CollectPages();
        base.LateUpdate();
    }

    public int getContentsCount() => list_childRect.Count;

    public int getContentsCount_forced()
    {
        CollectPages();
        return list_childRect.Count;
    }

    public bool canShowNext() => _indexOfItem < list_childRect.Count - 1;

    public bool canShowPrevious() => _indexOfItem > 0;

    public void showNext()
    {
        if (canShowNext()) showItem(_indexOfItem + 1, true);
    }

    public void showPrevious()
    {
        if (canShowPrevious()) showItem(_indexOfItem - 1, true);
    }

    public void showFirstItem(bool animate) => showItem(0, animate);

    public void showItem(int index) => showItem(index, true);

    /// <summary>Centres page <paramref name="index"/>; an index outside the pages does nothing.</summary>
    public void showItem(int index, bool animate)
    {
        if (index < 0 || index >= list_childRect.Count) return;
        obj_tween?.Cancel();
        obj_tween = null;
        StopMovement();
        float target = NormalisedOffsetOf(list_childRect[index]);
        bool changed = index != _indexOfItem;
        if (!animate)
        {
            HorizontalNormalizedPosition = target;
            if (changed) ChangeIndex(index);
            m_onMovingComplete.Invoke();
            return;
        }
        if (changed) ChangeIndex(index);
        obj_tween = Tween.Float(HorizontalNormalizedPosition, target, f_timeOfAdjustItem, v => HorizontalNormalizedPosition = v, Ease.OutQuart)
            .SetUnscaled()
            .SetTarget(this)
            .OnComplete(() =>
            {
                obj_tween = null;
                m_onMovingComplete.Invoke();
            });
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        _pressX = e.PressPosition.X;
        obj_tween?.Cancel();
        obj_tween = null;
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        float dx = _pressX - e.Position.X;
        int next = _indexOfItem;
        if (dx > f_validGestureValue) next++;
        else if (dx < -f_validGestureValue) next--;
        next = Math.Clamp(next, 0, Math.Max(0, list_childRect.Count - 1));
        showItem(next, true);
    }

    private void ChangeIndex(int index)
    {
        _indexOfItem = index;
        m_onIndexChanged.Invoke(index);
        ApplyDrawingRange();
    }

    /// <summary>The normalised horizontal position that centres <paramref name="page"/> in the view.</summary>
    private float NormalisedOffsetOf(RectTransform page)
    {
        if (Content == null) return 0;
        var scale = Content.WorldScale.X == 0 ? 1 : Content.WorldScale.X;
        float viewWidth = (Viewport ?? RectTransform).WorldRect.Width / scale;
        float pageLeft = (page.WorldRect.X - Content.WorldRect.X) / scale;
        float pageWidth = page.WorldRect.Width / scale;
        float offset = Math.Max(0, pageLeft + (viewWidth - pageWidth) * -0.5f);
        float scrollable = Content.WorldRect.Width / scale - viewWidth;
        return scrollable > 0 ? offset / scrollable : 0;
    }

    private void ApplyDrawingRange()
    {
        if (i_predraw < 0) return;
        for (int i = 0; i < list_childRect.Count; i++)
            list_childRect[i].LocalScale = Math.Abs(i - _indexOfItem) <= i_predraw ? System.Numerics.Vector2.One : System.Numerics.Vector2.Zero;
    }

    private IEnumerable<RectTransform> LivePages() =>
        Content == null
            ? []
            : Content.Children.Where(c => c.GameObject.ActiveSelf && c.GetComponent<LayoutIgnore>() == null);

    private bool PagesChanged() => !LivePages().SequenceEqual(list_childRect);

    private void CollectPages()
    {
        list_childRect.Clear();
        list_childRect.AddRange(LivePages());
        if (_indexOfItem >= list_childRect.Count && list_childRect.Count > 0)
        {
            _indexOfItem = list_childRect.Count - 1;
            m_onIndexChanged.Invoke(_indexOfItem);
        }
    }
}

using System.Collections;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>Lets a flicked list glide at full speed for a moment after the drag ends, then stops it short.</summary>
public class ScrollViewStopSetter : Component
{
    /// <summary>Seconds of real time the list keeps its speed.</summary>
    public const float STOPTIME = 0.4f;

    public ScrollRect? scrollRect;

    private Coroutine? _glide;

    protected override void Awake() => scrollRect ??= GetComponent<ScrollRect>();

    protected override void OnEnable() => scrollRect?.OnEndDragEvent.AddListener(OnEndDrag);

    protected override void OnDisable() => scrollRect?.OnEndDragEvent.RemoveListener(OnEndDrag);

    private void OnEndDrag(PointerEventData e)
    {
        if (scrollRect == null) return;
        StopCoroutine(_glide);
        scrollRect.DecelerationRate = 1f;
        _glide = StartCoroutine(StopShort(scrollRect));
    }

    private IEnumerator StopShort(ScrollRect view)
    {
        yield return new WaitForSecondsRealtime(STOPTIME);
        view.DecelerationRate = STOPTIME * 0.5f;
        _glide = null;
    }
}

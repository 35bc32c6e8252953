using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>
/// The help overlay: a few pages shown one at a time, turned with the arrow buttons or a swipe,
/// with a dot per page. It does not stop game time; the popup manager switches it on and off.
/// </summary>
public class HelpOverlay : Component
{
    /// <summary>The smallest horizontal swipe, in design pixels, that turns a page.</summary>
    public const float VALID_MOVING_GESTURE = 25f;

    public readonly List<GameObject> list_pages = new();
    public readonly List<GameObject> list_dotsOn = new();
    public GameObject? gbj_prev;
    public GameObject? gbj_next;

    public int n_page { get; private set; }

    /// <summary>Every opening starts on the first page, silently.</summary>
    protected override void OnEnable() => ShowPage(0, withSound: false);

    public void OnClickMoveBtn(bool isNext) => ShowPage(n_page + (isNext ? 1 : -1));

    /// <summary>A swipe from <paramref name="pressX"/> to <paramref name="releaseX"/>; leftwards turns to the next page.</summary>
    public void OnSwipe(float pressX, float releaseX)
    {
        var dx = pressX - releaseX;
        if (dx > VALID_MOVING_GESTURE) ShowPage(n_page + 1);
        else if (dx < -VALID_MOVING_GESTURE) ShowPage(n_page - 1);
    }

    /// <summary>Shows one page; an index beyond the first or last page leaves the page unchanged.</summary>
    public void ShowPage(int index, bool withSound = true)
    {
        if (list_pages.Count == 0 || index < 0 || index >= list_pages.Count)
            return;
        if (withSound && index != n_page)
            PopupSound.Touch();
        n_page = index;
        for (var i = 0; i < list_pages.Count; i++)
            list_pages[i].SetActive(i == index);
        for (var i = 0; i < list_dotsOn.Count; i++)
            list_dotsOn[i].SetActive(i == index);
        gbj_prev?.SetActive(index > 0);
        gbj_next?.SetActive(index < list_pages.Count - 1);
    }

    public void OnClickClose()
    {
        PopupSound.Touch();
        PopupManager.Instance?.CloseHelpPopup();
    }
}

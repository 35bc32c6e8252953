using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// The help pages on the carousel: they follow a swipe (or the arrow buttons), turn one page per swipe
/// longer than <see cref="UnrestrictedView.VALID_MOVING_GESTURE"/> and stop at the first and last page.
/// </summary>
public class HelpScrollView : UnrestrictedView
{
    public static HelpScrollView? Instance { get; private set; }

    /// <summary>One page dot per page; the centred page's dot is shown.</summary>
    public GameObject[] arr_stepOn = [];

    /// <summary>Covers the view while a move animates, so presses do not stack up.</summary>
    public GameObject? gbj_block;

    public GameObject? gbj_prev;
    public GameObject? gbj_next;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Every showing starts on the first page.</summary>
    protected override void OnEnable() => Init();

    public override void Init()
    {
        base.Init();
        UpdateStepOn();
        gbj_block?.SetActive(false);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        float dx = SwipeLength(e);
        int step = dx > VALID_MOVING_GESTURE ? 1 : dx < -VALID_MOVING_GESTURE ? -1 : 0;
        Turn(step);
    }

    /// <summary>The arrow buttons: one page on, or back, within the first and last page.</summary>
    public void OnClickMoveBtn(bool isNext) => Turn(isNext ? 1 : -1);

    /// <summary>The page it lands on, as a position among the pages (0 = first).</summary>
    public int CurrentPage => n_indexOfCenter;

    private void Turn(int step)
    {
        n_indexOfCenter += step;
        if (n_indexOfCenter >= arr_stepOn.Length || n_indexOfCenter < 0)
        {
            // Past either end the page stays; the strip only returns from where the swipe left it.
            n_indexOfCenter -= step;
            UpdateView(true);
            return;
        }
        PlayMoveSound();
        gbj_block?.SetActive(true);
        UpdateView(true);
        UpdateStepOn();
    }

    protected override void onUpdateView()
    {
        base.onUpdateView();
        gbj_block?.SetActive(false);
    }

    private void UpdateStepOn()
    {
        ShowCentreDots(arr_stepOn);
        gbj_prev?.SetActive(n_indexOfCenter > 0);
        gbj_next?.SetActive(n_indexOfCenter < arr_stepOn.Length - 1);
    }
}

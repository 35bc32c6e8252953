using System.Numerics;
using Container.AudioPlayer;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.UtilSystem;

/// <summary>
/// A horizontal carousel without ends: its pages stand one screen width apart around the centred one, so moving
/// past the last page shows the first again. Each move animates, scales the pages by their distance from the
/// centre and plays the view's move sound. The pages are the active <see cref="UnrestrictedViewItem"/> children of the strip.
/// </summary>
public class UnrestrictedView : ScrollRect
{
    /// <summary>The smallest horizontal swipe, in canvas units, that turns a page.</summary>
    public const float VALID_MOVING_GESTURE = 25.0f;
    public const float SIZE_RATE_MAX = 1.0f;
    public const float SIZE_RATE_MIN = 0.0f;
    public const float SIZE_RATE_DEFAULT = 0.5f;

    /// <summary>Seconds of the animated move to a page.</summary>
    public const float ITEM_ADJUST_TIME = 0.5f;

    /// <summary>Distance between two pages: the canvas width, taken at initialisation.</summary>
    public float f_gapOfItems;

    /// <summary>The smallest scale of a page and the factor of the scale curve.</summary>
    public float f_resizeRate = SIZE_RATE_DEFAULT;

    /// <summary>Logical index of the centred page; any integer, the carousel wraps.</summary>
    public int n_indexOfCenter;

    public AudioSource? audio_moveEffect;

    public UnrestrictedViewItem[] arry_Items = [];

    private Tween? _move;
    private float _pressX;

    /// <summary>True while a move animates.</summary>
    public bool IsMoving => _move is { IsPlaying: true };

    protected override void Awake()
    {
        Horizontal = true;
        Vertical = false;
        MovementType = ScrollMovement.Unrestricted;
        Inertia = false;
    }

    /// <summary>Lays out the pages and centres the page of <see cref="getRestoreIndex"/> without animation.</summary>
    public virtual void Init()
    {
        f_gapOfItems = Screen.DesignWidth;
        arry_Items = Content == null
            ? []
            : Content.Children.Where(c => c.GameObject.ActiveSelf)
                .Select(c => c.GetComponent<UnrestrictedViewItem>()).OfType<UnrestrictedViewItem>().ToArray();
        for (int i = 0; i < arry_Items.Length; i++)
        {
            arry_Items[i].Index = i;
            arry_Items[i].AbsoluteIndex = i;
        }
        if (arry_Items.Length == 0) return;
        alignItems();
        audio_moveEffect ??= GetComponent<AudioSource>();
        if (audio_moveEffect is { clip: null } && SoundManager.Instance?.GetSoundInfo(AudioClipType.touch_ar_voca)?.audioClip is { } clip)
            audio_moveEffect.clip = clip;
        n_indexOfCenter = getRestoreIndex();
        UpdateView(false);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        _pressX = e.PressPosition.X;
    }

    /// <summary>How far a swipe that ends at <paramref name="e"/> went leftwards (press x minus release x).</summary>
    protected float SwipeLength(PointerEventData e) => _pressX - e.Position.X;

    /// <summary>Shows the dot of each page that stands at the centre and hides the others.</summary>
    protected void ShowCentreDots(GameObject[] dots)
    {
        for (int i = 0; i < dots.Length; i++)
            dots[i].SetActive(i < arry_Items.Length && arry_Items[i].AbsoluteIndex == n_indexOfCenter);
    }

    /// <summary>The index centred at initialisation.</summary>
    protected virtual int getRestoreIndex() => 0;

    /// <summary>Moves one page right (<paramref name="isNext"/>) or left, with the move sound.</summary>
    public virtual void OnMoveScrollView(bool isNext)
    {
        n_indexOfCenter += isNext ? 1 : -1;
        PlayMoveSound();
        UpdateView(true);
    }

    /// <summary>Animates the strip to the current centre.</summary>
    public virtual void moveToScrollView() => UpdateView(true);

    /// <summary>Lays the pages out again after a move.</summary>
    protected virtual void onUpdateView() => alignItems();

    protected void PlayMoveSound()
    {
        if (audio_moveEffect == null) return;
        if (audio_moveEffect.isPlaying) audio_moveEffect.Stop();
        audio_moveEffect.Play();
    }

    /// <summary>Puts every page at the logical index nearest the centre, so the pages always surround it.</summary>
    protected void alignItems()
    {
        int n = arry_Items.Length;
        if (n == 0) return;
        int h = n / 2;
        int c = n_indexOfCenter;
        for (int i = 0; i < n; i++)
        {
            int a = i + c - c % n;
            for (int pass = 0; pass < 2; pass++)
            {
                if (a > c + h) a -= n;
                else if (a < c - h) a += n;
            }
            var item = arry_Items[i];
            item.AbsoluteIndex = a;
            var rt = item.RectTransform;
            rt.AnchoredPosition = new Vector2(f_gapOfItems * a, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>Shows the centre: at once, or over <see cref="ITEM_ADJUST_TIME"/> on ease-out-quart; the pages are laid out again at the end.</summary>
    protected void UpdateView(bool animate)
    {
        if (Content == null) return;
        _move?.Cancel();
        _move = null;
        var from = Content.AnchoredPosition;
        var to = new Vector2(-(f_gapOfItems * n_indexOfCenter), from.Y);
        if (!animate)
        {
            Content.AnchoredPosition = to;
            onUpdateView();
            return;
        }
        var strip = Content;
        _move = Tween.Float(from.X, to.X, ITEM_ADJUST_TIME, x => strip.AnchoredPosition = new Vector2(x, strip.AnchoredPosition.Y), Ease.OutQuart)
            .SetUnscaled()
            .SetTarget(this)
            .OnComplete(() =>
            {
                _move = null;
                onUpdateView();
            });
    }

    /// <summary>Each page shrinks with its distance from the centre, down to <see cref="f_resizeRate"/> one gap away.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (f_gapOfItems == 0 || Content == null) return;
        float strip = Content.AnchoredPosition.X;
        float r = f_resizeRate;
        foreach (var item in arry_Items)
        {
            if (item.IsDestroyed) continue;
            float d = MathF.Abs(strip + item.RectTransform.AnchoredPosition.X);
            float s = Math.Clamp(r + (1 - d / MathF.Abs(f_gapOfItems)) * r, r, 1f);
            item.RectTransform.LocalScale = new Vector2(s, s);
        }
    }
}

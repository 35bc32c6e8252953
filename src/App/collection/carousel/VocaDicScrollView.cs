using Container.InfoSystem;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// The vocabulary dictionary: the current book's cards (word, explanation, picture) on the carousel, turned by
/// the previous and next buttons or a swipe, with a dot per card.
/// </summary>
public class VocaDicScrollView : UnrestrictedView
{
    public static VocaDicScrollView? Instance { get; private set; }

    /// <summary>One page dot per page.</summary>
    public GameObject[] arr_vocaStepOn = [];

    /// <summary>Covers the view while a move animates.</summary>
    public GameObject? gbj_block;

    /// <summary>Distance between two page dots; the dots of the shown pages are centred under the card.</summary>
    public float f_dotSpacing = 42f;

    /// <summary>The card pictures are loaded.</summary>
    public bool b_isSetBookVocaImg;

    /// <summary>Shown on the page when the book has no cards.</summary>
    public const string NO_CARDS = "이 책에는 단어 카드가 없어요.";

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static IReadOnlyList<StorycardTextList> Cards => BookInfoManager.Instance?.mStorycardTextList ?? [];

    /// <summary>Opens the dictionary on the first card.</summary>
    public void OnInit()
    {
        Debug.Log("OnInit");
        Init();
    }

    public override void Init()
    {
        ShowOnePagePerCard();
        base.Init();
        Debug.Log("Init");
        UpdateStepOn();
        gbj_block?.SetActive(false);
        SetItemImage();
        b_isSetBookVocaImg = arry_Items.Length > 0 && arry_Items[^1].b_isSetCardImg;
        SetItemText();
    }

    /// <summary>The scene builds more pages than any book has cards; as many are shown as the book has (at least one).</summary>
    void ShowOnePagePerCard()
    {
        if (Content == null) return;
        int shown = Math.Max(1, Cards.Count);
        int i = 0;
        foreach (var child in Content.Children)
        {
            if (child.GetComponent<UnrestrictedViewItem>() == null) continue;
            child.GameObject.SetActive(i < shown);
            i++;
        }
        for (int d = 0; d < arr_vocaStepOn.Length; d++)
        {
            if (arr_vocaStepOn[d].Transform.Parent is not { } dot) continue;
            dot.GameObject.SetActive(d < shown && shown > 1);
            dot.AnchoredPosition = new System.Numerics.Vector2((d - (shown - 1) / 2f) * f_dotSpacing, dot.AnchoredPosition.Y);
        }
    }

    void SetItemImage()
    {
        Debug.Log("SetItemImage b_isSetBookVocaImg : " + b_isSetBookVocaImg);
        if (b_isSetBookVocaImg || arry_Items.Length == 0) return;
        var cards = Cards;
        for (int i = 0; i < cards.Count && i < arry_Items.Length; i++)
            arry_Items[i].SetItemCardImage(cards[i].cardName);
    }

    void SetItemText()
    {
        var cards = Cards;
        for (int i = 0; i < arry_Items.Length; i++)
        {
            if (i < cards.Count) arry_Items[i].SetText(cards[i].cardVoca, cards[i].cardDescription);
            else arry_Items[i].SetText(cards.Count == 0 && i == 0 ? NO_CARDS : string.Empty, string.Empty);
        }
    }

    /// <summary>The previous and next buttons.</summary>
    public void OnClickMoveBtn(bool isNext)
    {
        if (arry_Items.Length < 2) return;
        OnMoveScrollView(isNext);
        UpdateStepOn();
        gbj_block?.SetActive(true);
    }

    /// <summary>A swipe turns a card like the buttons do; a short one lets the card settle back.</summary>
    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        float dx = SwipeLength(e);
        if (dx > VALID_MOVING_GESTURE) OnClickMoveBtn(true);
        else if (dx < -VALID_MOVING_GESTURE) OnClickMoveBtn(false);
        else moveToScrollView();
        if (arry_Items.Length < 2) moveToScrollView();
    }

    protected override void onUpdateView()
    {
        base.onUpdateView();
        gbj_block?.SetActive(false);
    }

    /// <summary>Drops every card picture.</summary>
    public void ResetVocaItem()
    {
        Debug.Log("ResetVocaItem");
        foreach (var item in arry_Items) item.ResetCardImage();
        b_isSetBookVocaImg = false;
        Resources.UnloadUnusedAssets();
    }

    void UpdateStepOn() => ShowCentreDots(arr_vocaStepOn);
}

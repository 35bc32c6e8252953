using System.Numerics;
using Container.InfoSystem;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>One page of an <see cref="UnrestrictedView"/>: a word, its explanation and a picture.</summary>
public class UnrestrictedViewItem : Component
{
    public Text? txt_top;
    public Text? txt_bottom;
    public Image? img_card;

    /// <summary>Display width of the picture per pixel of the picture's own width.</summary>
    public float f_CardImage_Ratio = 0.4875f;

    /// <summary>Position of the page among the view's pages.</summary>
    public int Index;

    /// <summary>The logical index the page stands at now.</summary>
    public int AbsoluteIndex;

    public bool b_isSetCardImg;

    private Texture2D? _picture;

    public void SetText(string? word, string? explanation)
    {
        if (txt_top != null) txt_top.Value = word ?? string.Empty;
        if (txt_bottom != null) txt_bottom.Value = explanation ?? string.Empty;
    }

    /// <summary>Shows the book's picture <paramref name="cardName"/> and sizes it by the picture's own width.</summary>
    public void SetItemCardImage(string cardName)
    {
        string folder = CardFolder();
        if (string.IsNullOrEmpty(folder))
        {
            Debug.Log("Fail Load Card Image");
            b_isSetCardImg = false;
            return;
        }
        ResetPicture();
        Texture2D? picture = null;
        try
        {
            var size = img_card?.RectTransform.Size ?? Vector2.Zero;
            picture = FileUtility.UploadImageFile(FileUtility.GetCardPNGFilePath(folder, cardName), (int)size.X, (int)size.Y);
        }
        catch (ArgumentException e)
        {
            // A card name from the content file that is not a plain file name.
            Debug.Log("Fail Load Card Image : " + e.Message);
        }
        if (img_card != null)
        {
            img_card.Texture = picture;
            // Without a picture the view draws nothing rather than a blank square.
            img_card.Color = picture != null ? Color.White : Color.Clear;
            _picture = picture;
            b_isSetCardImg = picture != null;
            var rt = img_card.RectTransform;
            rt.SizeDelta = new Vector2((picture?.Width ?? 0) * f_CardImage_Ratio, rt.SizeDelta.Y);
        }
        else
        {
            picture?.Dispose();
            b_isSetCardImg = false;
        }
    }

    /// <summary>The current book's folder, or empty without a book.</summary>
    static string CardFolder()
    {
        string? bookSno = BookInfoManager.Instance?.MyBookInfo?.bookSno;
        if (string.IsNullOrEmpty(bookSno)) return string.Empty;
        try
        {
            return FileUtility.GetBookFilePath(bookSno);
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    /// <summary>Removes the picture.</summary>
    public void ResetCardImage()
    {
        ResetPicture();
        b_isSetCardImg = false;
    }

    private void ResetPicture()
    {
        if (img_card != null && _picture != null)
        {
            img_card.Texture = null;
            img_card.Color = Color.Clear;
        }
        _picture?.Dispose();
        _picture = null;
    }

    protected override void OnDestroy() => ResetPicture();
}

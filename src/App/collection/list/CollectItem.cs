using PemiLumo.Engine;

namespace UI;

/// <summary>The pooled view of one collection row: the book's thumbnail, number and title, whatever else the collection adds.</summary>
public abstract class CollectItem : Component
{
    /// <summary>Drawn where the thumbnail goes until it arrives.</summary>
    public static readonly Color WaitingTone = Color.FromBytes(0xF3, 0xE3, 0xCC);

    public Image? ImgBookThumbnail;
    public Text? TxtBookNumber;
    public Text? TxtBookTitle;

    /// <summary>Shows a thumbnail, or the waiting tone for none.</summary>
    public void SetThumbnail(Texture2D? thumbnail)
    {
        if (ImgBookThumbnail == null) return;
        ImgBookThumbnail.Texture = thumbnail;
        ImgBookThumbnail.Color = thumbnail != null ? Color.White : WaitingTone;
    }

    public void ClearThumbnail() => SetThumbnail(null);

    public Texture2D? Thumbnail => ImgBookThumbnail?.Texture;

    /// <summary>The book's number as the rows show it: "3권".</summary>
    public static string NumberText(string? bookNum) => (bookNum ?? "") + "권";
}

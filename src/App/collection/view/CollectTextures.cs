using PemiLumo.Art;
using PemiLumo.Engine;

namespace UI;

/// <summary>The collection screen's pictures as textures, made once per showing of the screen and freed with it.</summary>
public sealed record CollectTextures(
    Texture2D Background, Sprite Card, Texture2D[] Folders, Texture2D ListenOn, Texture2D ListenOff, Texture2D TogetherOn,
    Texture2D TogetherOff, Texture2D NoThumbnail, Texture2D Pemi, Texture2D Lumo, Texture2D BoxOff, Texture2D BoxOn,
    IReadOnlyList<Texture2D> RecordingIcons)
{
    /// <summary>Makes the textures of the drawn pictures; <paramref name="owner"/> frees them when the screen goes.</summary>
    public static CollectTextures From(CollectionArt.Pictures art, ArtPixels boxOff, ArtPixels boxOn, IReadOnlyList<ArtPixels> icons, OwnedTextures owner)
    {
        Texture2D Own(ArtPixels pixels, string name) => owner.Add(pixels, "collect_" + name);
        var card = art.Card.ToSprite("collect_card");
        owner.Add(card.Texture);
        return new CollectTextures(
            Own(art.Background, "background"), card, [.. art.Folders.Select((f, i) => Own(f, "folder_" + i))],
            Own(art.ListenOn, "listen_on"), Own(art.ListenOff, "listen_off"), Own(art.TogetherOn, "together_on"), Own(art.TogetherOff, "together_off"),
            Own(art.NoThumbnail, "no_thumbnail"), Own(art.Pemi, "pemi"), Own(art.Lumo, "lumo"), Own(boxOff, "box_off"), Own(boxOn, "box_on"),
            [.. icons.Select((icon, i) => Own(icon, "icon_" + i))]);
    }
}

using PemiLumo.Engine;

namespace PemiLumo.Art;

/// <summary>Frees the textures a scene drew for itself when the object holding them goes (normally the scene root, at unload).</summary>
public sealed class OwnedTextures : Component
{
    private readonly List<Texture2D> list_textures = [];

    public int Count => list_textures.Count;

    /// <summary>Keeps the texture until this object is destroyed, and hands it back.</summary>
    public Texture2D Add(Texture2D texture)
    {
        list_textures.Add(texture);
        return texture;
    }

    /// <summary>Draws the art into a texture owned here.</summary>
    public Texture2D Add(ArtPixels art, string name) => Add(art.ToTexture(name));

    protected override void OnDestroy()
    {
        foreach (Texture2D texture in list_textures) texture.Dispose();
        list_textures.Clear();
    }
}

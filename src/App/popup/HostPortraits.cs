using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>The pictures of both hosts in every expression, drawn once when the persistent scene loads.</summary>
public sealed class HostPortraits
{
    readonly Dictionary<(HostCharacter, CharacterPose), Sprite> _sprites = new();

    HostPortraits() { }

    public static HostPortraits Render(int size) =>
        From(Poses().ToDictionary(p => p, p => CharacterArt.Pixels(p.Host, p.Pose, size)));

    /// <summary>The pictures of every host and expression, each drawn on a pool thread of its own; <see cref="From"/> makes them textures.</summary>
    public static async Task<IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels>> DrawAsync(int size)
    {
        var work = Poses().ToDictionary(p => p, p => Task.Run(() => CharacterArt.Pixels(p.Host, p.Pose, size)));
        await Task.WhenAll(work.Values).ConfigureAwait(false);
        return work.ToDictionary(kv => kv.Key, kv => kv.Value.Result);
    }

    /// <summary>Textures of pictures drawn beforehand (see <see cref="DrawAsync"/>).</summary>
    public static HostPortraits From(IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels> pictures)
    {
        var portraits = new HostPortraits();
        foreach (var ((host, pose), pixels) in pictures)
            portraits._sprites[(host, pose)] = Sprite.Whole(pixels.ToTexture($"{host}_{pose}"));
        return portraits;
    }

    static IEnumerable<(HostCharacter Host, CharacterPose Pose)> Poses() =>
        from host in Enum.GetValues<HostCharacter>() from pose in Enum.GetValues<CharacterPose>() select (host, pose);

    public Sprite Get(HostCharacter host, CharacterPose pose) => _sprites[(host, pose)];

    /// <summary>Puts the expression into both host images; which one is visible is the popup's choice.</summary>
    public void Apply(Image? pemi, Image? lumo, CharacterPose pose)
    {
        if (pemi != null) pemi.Sprite = Get(HostCharacter.Pemi, pose);
        if (lumo != null) lumo.Sprite = Get(HostCharacter.Lumo, pose);
    }
}

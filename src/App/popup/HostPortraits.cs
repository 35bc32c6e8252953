using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>The pictures of both hosts in every expression, drawn once when the persistent scene loads.</summary>
public sealed class HostPortraits
{
    readonly Dictionary<(HostCharacter, CharacterPose), Sprite> _sprites = new();

    HostPortraits() { }

    public static HostPortraits Render(int size)
    {
        var portraits = new HostPortraits();
        foreach (var host in Enum.GetValues<HostCharacter>())
            foreach (var pose in Enum.GetValues<CharacterPose>())
            {
                var texture = CharacterArt.Pixels(host, pose, size).ToTexture($"{host}_{pose}");
                portraits._sprites[(host, pose)] = Sprite.Whole(texture);
            }
        return portraits;
    }

    public Sprite Get(HostCharacter host, CharacterPose pose) => _sprites[(host, pose)];

    /// <summary>Puts the expression into both host images; which one is visible is the popup's choice.</summary>
    public void Apply(Image? pemi, Image? lumo, CharacterPose pose)
    {
        if (pemi != null) pemi.Sprite = Get(HostCharacter.Pemi, pose);
        if (lumo != null) lumo.Sprite = Get(HostCharacter.Lumo, pose);
    }
}

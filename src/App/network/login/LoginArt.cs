using PemiLumo.Art;
using PemiLumo.Art.Characters;

namespace UI;

/// <summary>The login screen's pictures, drawn on a worker while the intro plays so the screen opens at once.</summary>
internal static class LoginArt
{
    public const int HOST_SIZE = 300;

    public sealed record Pictures(ArtPixels Background, ArtPixels Lumo, ArtPixels Pemi);

    static Task<Pictures>? drawing;

    /// <summary>Starts drawing unless it is under way; later calls give the same work.</summary>
    public static Task<Pictures> Prepare() => drawing ??= Task.Run(Draw);

    /// <summary>
    /// Hands the pictures over to the screen being built and forgets them: once they are textures nothing else needs
    /// their pixels, so the next showing of the screen draws them anew.
    /// </summary>
    public static Task<Pictures> Take()
    {
        var taken = Prepare();
        drawing = null;
        return taken;
    }

    static Pictures Draw() => new(
        BackgroundArt.Gradient(640, 400, ArtPalette.Butter, ArtPalette.Peach),
        CharacterArt.Pixels(HostCharacter.Lumo, CharacterPose.Smile, HOST_SIZE),
        CharacterArt.Pixels(HostCharacter.Pemi, CharacterPose.Wonder, HOST_SIZE));
}

namespace PemiLumo.Art.Characters;

/// <summary>Draws a host in a pose into a square picture with a transparent background.</summary>
public static class CharacterArt
{
    /// <summary>Every host is drawn in a square of this many units, scaled to the requested size.</summary>
    internal const float DesignSize = 512f;

    /// <summary>The host as straight RGBA pixels, ready to become a texture.</summary>
    public static ArtPixels Pixels(HostCharacter host, CharacterPose pose, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var painter = Painter(host);
        return ArtPixels.Render(size, size, canvas =>
        {
            canvas.Scale(size / DesignSize);
            painter.Draw(canvas, pose);
        });
    }

    static CharacterPainter Painter(HostCharacter host) => host switch
    {
        HostCharacter.Pemi => PemiPainter.Shared,
        HostCharacter.Lumo => LumoPainter.Shared,
        _ => throw new ArgumentOutOfRangeException(nameof(host), host, "unknown host character"),
    };
}

using PemiLumo.Art.Characters;

namespace PemiLumo.Art.ARMain;

/// <summary>
/// Every picture of the home screen, drawn on pool threads ahead of the screen (while the login screen shows),
/// so the screen builds without waiting for the drawing.
/// </summary>
public static class ARMainArt
{
    public const int HOST_SIZE = 340;
    public const int GUIDE_WIDTH = 420, GUIDE_HEIGHT = 500;
    public const int ICON_SIZE = 96;

    public sealed record Pictures(
        ArtPixels FrameDay, ArtPixels FrameNight,
        ArtPixels CameraOffDay, ArtPixels CameraOffNight,
        ArtPixels Guide,
        ArtPixels BackdropDay, ArtPixels BackdropNight,
        /// <summary>The decorations of holiday kinds 1 to 4, first to last.</summary>
        IReadOnlyList<ArtPixels> Holidays,
        IReadOnlyDictionary<Icon, ArtPixels> Icons,
        IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels> Hosts);

    static Task<Pictures>? drawing;

    /// <summary>Starts drawing unless it is under way; later calls give the same work.</summary>
    public static Task<Pictures> Prepare() => drawing ??= DrawAsync();

    /// <summary>Hands the pictures to the screen being built and forgets them, so the next showing draws anew.</summary>
    public static Task<Pictures> Take()
    {
        var taken = Prepare();
        drawing = null;
        return taken;
    }

    static async Task<Pictures> DrawAsync()
    {
        static Task<ArtPixels> Run(Func<ArtPixels> draw) => Task.Run(draw);
        var frameDay = Run(() => CameraViewArt.Frame(day: true));
        var frameNight = Run(() => CameraViewArt.Frame(day: false));
        var offDay = Run(() => CameraViewArt.CameraOff(day: true));
        var offNight = Run(() => CameraViewArt.CameraOff(day: false));
        var guide = Run(() => CameraViewArt.Guide(GUIDE_WIDTH, GUIDE_HEIGHT));
        var backDay = Run(() => MainViewArt.Backdrop(day: true));
        var backNight = Run(() => MainViewArt.Backdrop(day: false));
        var holidays = Enumerable.Range(1, 4).Select(k => Run(() => HolidayArt.Decoration(k))).ToArray();
        var icons = Enum.GetValues<Icon>().ToDictionary(i => i, i => Run(() => IconArt.Draw(i, ICON_SIZE)));
        (HostCharacter, CharacterPose)[] poses =
        [
            (HostCharacter.Lumo, CharacterPose.Smile), (HostCharacter.Lumo, CharacterPose.Cheer),
            (HostCharacter.Pemi, CharacterPose.Smile), (HostCharacter.Pemi, CharacterPose.Cheer),
        ];
        var hosts = poses.ToDictionary(p => p, p => Run(() => CharacterArt.Pixels(p.Item1, p.Item2, HOST_SIZE)));

        await Task.WhenAll([frameDay, frameNight, offDay, offNight, guide, backDay, backNight, .. holidays, .. icons.Values, .. hosts.Values])
            .ConfigureAwait(false);
        return new Pictures(frameDay.Result, frameNight.Result, offDay.Result, offNight.Result, guide.Result,
            backDay.Result, backNight.Result, holidays.Select(h => h.Result).ToArray(),
            icons.ToDictionary(kv => kv.Key, kv => kv.Value.Result),
            hosts.ToDictionary(kv => kv.Key, kv => kv.Value.Result));
    }
}

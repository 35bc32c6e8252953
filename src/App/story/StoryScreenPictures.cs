/*
 * Draws the story screen's pictures on pool threads and returns them as one set of pixels.
 * DrawAsync starts all the drawings before it awaits the first, so they overlap instead of adding
 * up. Hosts is keyed by host and pose, the key ThemeAnimations.Build uses to look up its pictures.
 */
using PemiLumo.Art;
using PemiLumo.Art.Characters;

namespace UI;

/// <summary>
/// The Listen and Together screen's larger pictures (backgrounds, the night, the hosts in their poses, the
/// bubble), drawn side by side on pool threads while the scene's objects are made, so the screen opens sooner.
/// </summary>
public sealed record StoryScreenPictures(
    ArtPixels ListenBackground,
    ArtPixels TogetherBackground,
    ArtPixels Night,
    ArtPixels CoverFrame,
    ArtPixels Bubble,
    ArtPixels TurnFlag,
    IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels> Hosts)
{
    public const int BACKGROUND_WIDTH = 640, BACKGROUND_HEIGHT = 400;
    public const int SHELF_HOST_SIZE = 160;

    public static async Task<StoryScreenPictures> DrawAsync(int coverFrame, int bubbleWidth, int bubbleHeight)
    {
        var listen = Task.Run(() => StoryScreenArt.ListenBackground(BACKGROUND_WIDTH, BACKGROUND_HEIGHT));
        var together = Task.Run(() => StoryScreenArt.TogetherBackground(BACKGROUND_WIDTH, BACKGROUND_HEIGHT));
        var night = Task.Run(() => StoryScreenArt.Night(BACKGROUND_WIDTH, BACKGROUND_HEIGHT));
        var frame = Task.Run(() => StoryScreenArt.CoverFrame(coverFrame, coverFrame));
        var bubble = Task.Run(() => StoryScreenArt.Bubble(bubbleWidth, bubbleHeight));
        var flag = Task.Run(() => StoryScreenArt.TurnFlag(64));
        // ToDictionary runs the query at once, so these drawings start here; a lazy query would
        // start and await them one by one in the loop below. Poses holds no repeats, which would
        // throw as duplicate keys: 3 poses times 2 hosts give 6 tasks.
        var poses = ThemeAnimations.Poses
            .SelectMany(pose => new[] { HostCharacter.Pemi, HostCharacter.Lumo }.Select(host => (host, pose)))
            .ToDictionary(k => k, k => Task.Run(() => CharacterArt.Pixels(k.host, k.pose, ThemeAnimations.SIZE)));
        var hosts = new Dictionary<(HostCharacter, CharacterPose), ArtPixels>();
        // A failed drawing rethrows at its await, so no partly filled set is returned, while
        // drawings already started run on.
        foreach (var (key, task) in poses) hosts[key] = await task.ConfigureAwait(false);
        return new StoryScreenPictures(await listen.ConfigureAwait(false), await together.ConfigureAwait(false), await night.ConfigureAwait(false),
            await frame.ConfigureAwait(false), await bubble.ConfigureAwait(false), await flag.ConfigureAwait(false), hosts);
    }
}

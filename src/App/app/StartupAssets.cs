using Container.AudioPlayer;
using Container.PopupSystem;
using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine.Audio;

namespace PemiLumo;

/// <summary>
/// The pictures and sounds the first two scenes (Intro, Container) are built from, drawn and synthesised on pool
/// threads. The launcher starts them with the process, so they are ready by the time the window shows and the
/// scenes only make objects of them on the main thread; a scene that finds nothing started starts it itself.
/// Each piece is handed over once: the next start-up (an app restart) makes it anew, and nothing holds it meanwhile.
/// Main thread only.
/// </summary>
public static class StartupAssets
{
    static Task<IntroScene.Pictures>? s_intro;
    static Task<IReadOnlyDictionary<AudioClipType, AudioClip>>? s_sounds;
    static Task<IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels>>? s_portraits;
    static Task<ContainerScene.OverlayPictures>? s_overlay;

    /// <summary>Starts every piece that is not under way yet.</summary>
    public static void Begin()
    {
        s_intro ??= IntroScene.DrawAsync();
        s_sounds ??= SoundManagerSetup.SynthesiseAsync();
        s_portraits ??= HostPortraits.DrawAsync(PopupViewFactory.PORTRAIT_SIZE);
        s_overlay ??= ContainerScene.DrawOverlayAsync();
    }

    public static Task<IntroScene.Pictures> TakeIntro() => Take(ref s_intro, IntroScene.DrawAsync);

    public static Task<IReadOnlyDictionary<AudioClipType, AudioClip>> TakeSounds() => Take(ref s_sounds, SoundManagerSetup.SynthesiseAsync);

    public static Task<IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels>> TakePortraits() =>
        Take(ref s_portraits, () => HostPortraits.DrawAsync(PopupViewFactory.PORTRAIT_SIZE));

    public static Task<ContainerScene.OverlayPictures> TakeLoadingOverlay() => Take(ref s_overlay, ContainerScene.DrawOverlayAsync);

    /// <summary>
    /// The piece, waiting for it on the spot when it is not finished: a scene's build stays the same number of frames
    /// however fast the pool threads are (what frame-stepped runs count on), and nothing waited for needs the main thread.
    /// </summary>
    public static T Wait<T>(Task<T> piece) => piece.GetAwaiter().GetResult();

    static Task<T> Take<T>(ref Task<T>? started, Func<Task<T>> start)
    {
        var task = started ?? start();
        started = null;
        return task;
    }
}

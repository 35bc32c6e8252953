using System.Numerics;
using Container.AudioPlayer;
using Container.PopupSystem.Skin;
using PemiLumo.Art;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace UI;

/// <summary>
/// The ten theme animations of the story screen: Pemi and Lumo, each in five moods (a calm bob, a happy
/// hop, a curious sway, a gentle breath, a lively wiggle). They hold still while the narration is paused.
/// </summary>
public static class ThemeAnimations
{
    public const int SIZE = 360;
    public const string STATE = "theme";

    /// <summary>Pose and movement of theme 1 to 5.</summary>
    static readonly (CharacterPose Pose, Func<TweenedTransformState> Motion)[] Themes =
    [
        (CharacterPose.Smile, () => new TweenedTransformState(STATE, 2.4f) { Move = new Vector2(0, 18) }),
        (CharacterPose.Cheer, () => new TweenedTransformState(STATE, 0.9f) { Move = new Vector2(0, 34), Ease = Ease.OutQuad }),
        (CharacterPose.Wonder, () => new TweenedTransformState(STATE, 2.8f) { Rotate = 7 }),
        (CharacterPose.Smile, () => new TweenedTransformState(STATE, 3.2f) { Scale = new Vector2(1.06f, 1.06f) }),
        (CharacterPose.Cheer, () => new TweenedTransformState(STATE, 0.7f) { Rotate = -9, Scale = new Vector2(1.03f, 1.03f) }),
    ];

    /// <summary>The poses the five themes use.</summary>
    public static IEnumerable<CharacterPose> Poses => Themes.Select(t => t.Pose).Distinct();

    /// <summary>Builds the five animations of <paramref name="host"/> under <paramref name="parent"/>, hidden, one texture per pose.</summary>
    /// <param name="drawn">The host's pictures in <see cref="Poses"/>, at <see cref="SIZE"/>.</param>
    public static GameObject[] Build(GameObject parent, HostCharacter host, OwnedTextures textures, Vector2 position,
        IReadOnlyDictionary<(HostCharacter Host, CharacterPose Pose), ArtPixels> drawn)
    {
        var pictures = new Dictionary<CharacterPose, Texture2D>();
        var result = new GameObject[Themes.Length];
        for (int i = 0; i < Themes.Length; i++)
        {
            var (pose, motion) = Themes[i];
            if (!pictures.TryGetValue(pose, out var texture))
                pictures[pose] = texture = textures.Add(drawn[(host, pose)], $"{host}_{pose}");
            string name = $"gbj_{host}0{i + 1}";
            var go = PopupUi.Box(name, parent, SIZE, SIZE, position);
            var body = PopupUi.Fill("body", go);
            PopupUi.Picture(body, texture);
            var animator = body.AddComponent<Animator>();
            animator.StepsPerSecond = MotionBeat.PerSecond;
            animator.AddState(motion());
            animator.Play(STATE);
            body.AddComponent<AudioEventListener>().obj_Animator = animator;
            go.SetActive(false);
            result[i] = go;
        }
        return result;
    }
}

using Container.AudioPlayer;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>The popups' effects, played through the sound manager when there is one.</summary>
internal static class PopupSound
{
    public static void Touch() => Play(AudioClipType.touch);

    public static void Play(AudioClipType type)
    {
        if (SoundManager.Instance is { } sound)
            sound.Play(type);
        else
            Debug.Log("SoundManager is null");
    }
}

using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.AudioPlayer;

/// <summary>The Container scene's sound manager with the app's own synthesised sounds.</summary>
public static class SoundManagerSetup
{
    /// <summary>Entries: type, category, volume, whether the category switch starts it looping.</summary>
    private static readonly (AudioClipType Type, SoundManager.SoundType Category, float Volume, bool LoopOnStart)[] Entries =
    [
        (AudioClipType.main_bgm_01, SoundManager.SoundType.BGM, 0.45f, true),
        (AudioClipType.popup_alert, SoundManager.SoundType.SoundEffect, 0.8f, false),
        (AudioClipType.popup_exit_logout, SoundManager.SoundType.SoundEffect, 0.8f, false),
        (AudioClipType.popup_storyComplete, SoundManager.SoundType.SoundEffect, 0.9f, false),
        (AudioClipType.touch_ar_voca, SoundManager.SoundType.SoundEffect, 0.8f, false),
        (AudioClipType.touch_back_home, SoundManager.SoundType.SoundEffect, 0.8f, false),
        (AudioClipType.touch, SoundManager.SoundType.SoundEffect, 0.9f, false),
    ];

    /// <summary>Adds the "SoundManager" object under <paramref name="parent"/>, synthesising its sounds here.</summary>
    public static SoundManager Create(GameObject parent) =>
        Create(parent, Entries.ToDictionary(e => e.Type, e => SoundSynth.Create(e.Type)));

    /// <summary>Adds the "SoundManager" object under <paramref name="parent"/> with sounds made beforehand (<see cref="SynthesiseAsync"/>).</summary>
    public static SoundManager Create(GameObject parent, IReadOnlyDictionary<AudioClipType, AudioClip> clips)
    {
        var manager = new GameObject("SoundManager", parent).AddComponent<SoundManager>();
        foreach (var (type, category, volume, loopOnStart) in Entries)
        {
            manager.soundInfos.Add(new SoundManager.SoundInfo
            {
                audioClip = clips[type],
                audioClipType = type,
                type = category,
                clipVolume = volume,
                playAndLoopOnStart = loopOnStart,
            });
        }
        return manager;
    }

    /// <summary>Every sound of the manager, each synthesised on a pool thread of its own.</summary>
    public static async Task<IReadOnlyDictionary<AudioClipType, AudioClip>> SynthesiseAsync()
    {
        var work = Entries.ToDictionary(e => e.Type, e => Task.Run(() => SoundSynth.Create(e.Type)));
        await Task.WhenAll(work.Values).ConfigureAwait(false);
        return work.ToDictionary(kv => kv.Key, kv => kv.Value.Result);
    }
}

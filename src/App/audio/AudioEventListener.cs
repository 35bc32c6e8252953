using PemiLumo.Engine;

namespace Container.AudioPlayer;

/// <summary>Holds an animation still while the narration's panel is paused, and lets it run again on play.</summary>
public sealed class AudioEventListener : Component
{
    /// <summary>The animator to hold; the object's own when not given.</summary>
    public Animator? obj_Animator;

    protected override void Awake() => obj_Animator ??= GetComponent<Animator>();

    protected override void OnEnable() => AudioControlPanel.OnPauseButtonClick += OnPause;

    protected override void OnDisable() => AudioControlPanel.OnPauseButtonClick -= OnPause;

    private void OnPause(bool isPaused)
    {
        if (obj_Animator != null) obj_Animator.Speed = isPaused ? 0 : 1;
    }
}

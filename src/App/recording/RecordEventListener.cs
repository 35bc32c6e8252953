/*
 * Turns the record panel's static pause event into an animator speed, listening only while
 * enabled.
 */
using PemiLumo.Engine;

namespace Container.MicRecordSystem;

/// <summary>Freezes an animation of the record panel while the recording is paused.</summary>
public class RecordEventListener : Component
{
    public Animator? obj_Animator;

    protected override void Awake() => obj_Animator ??= GameObject.GetComponent<Animator>();

    protected override void OnEnable() => RecordControlPanel.OnPauseRecord += OnPauseButtonClick;

    /// <summary>
    /// The static event would otherwise keep hold of this listener; the animator's speed stays as
    /// last set.
    /// </summary>
    protected override void OnDisable() => RecordControlPanel.OnPauseRecord -= OnPauseButtonClick;

    public virtual void OnPauseButtonClick(bool isPause)
    {
        // Resuming sets 1, whatever the speed was before.
        if (obj_Animator != null) obj_Animator.Speed = isPause ? 0f : 1f;
    }
}

using PemiLumo.Engine;

namespace Container.AudioPlayer;

/// <summary>Plays its effect whenever the button on its object is clicked.</summary>
public sealed class ButtonSoundEffect : Component
{
    public AudioClipType audioType;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Play);
    }

    public void Play()
    {
        if (SoundManager.Instance is not { } manager)
        {
            Debug.Log("SoundManager is null");
            return;
        }
        manager.Play(audioType, false, 0);
    }
}

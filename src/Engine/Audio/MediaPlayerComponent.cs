namespace PemiLumo.Engine.Audio;

/// <summary>A <see cref="MediaPlayer"/> living on an object: its events are raised in this object's Update, on the main thread.</summary>
public sealed class MediaPlayerComponent : Component
{
    public MediaPlayer Player { get; } = new();

    protected internal override void Update() => Player.Update();

    protected internal override void OnDestroy() => Player.Dispose();
}

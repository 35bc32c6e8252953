namespace Container.AudioPlayer;

/// <summary>One playback request of the streaming player: where the narration is, which panel drives it, who hears its start and end.</summary>
public sealed class PlaySettings : IEquatable<PlaySettings>
{
    /// <summary>A network address (beginning with "http://" or "https://") or a file path.</summary>
    public string str_path = "";
    public MediaLocation enum_videoLocation = MediaLocation.RelativeToAssetsFolder;
    public bool b_useBasicControlPanel;
    /// <summary>The panel in use; filled when playback starts.</summary>
    public AudioControlPanel? obj_controlPanel;
    /// <summary>Volume, capped at 1.</summary>
    public float fVolume = 1;
    /// <summary>Called when the media is ready to play.</summary>
    public Action? obj_startListener;
    /// <summary>Called when playback is stopped or fails.</summary>
    public Action<AudioResult>? obj_finishListener;
    /// <summary>Furthest slider position in seconds; -1 = no limit.</summary>
    public int i_sliderLockSecond = -1;

    /// <summary>Use the player's own basic panel instead of one given here.</summary>
    public void useBasicPanel()
    {
        b_useBasicControlPanel = true;
        obj_controlPanel = null;
    }

    public bool Equals(PlaySettings? other) =>
        other is not null && string.Equals(str_path, other.str_path, StringComparison.Ordinal) && enum_videoLocation == other.enum_videoLocation;

    public override bool Equals(object? obj) => obj is PlaySettings other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(str_path), enum_videoLocation);

    public static bool operator ==(PlaySettings? a, PlaySettings? b) => ReferenceEquals(a, b) || a is not null && a.Equals(b);

    public static bool operator !=(PlaySettings? a, PlaySettings? b) => !(a == b);
}

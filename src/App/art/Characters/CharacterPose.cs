namespace PemiLumo.Art.Characters;

/// <summary>The expressions a host can wear; a popup picks the one that suits its message.</summary>
public enum CharacterPose
{
    /// <summary>Calm and friendly, arms at the sides.</summary>
    Smile = 0,
    /// <summary>Delighted, arms up, sparkles around.</summary>
    Cheer = 1,
    /// <summary>Head tilted, a hand at the cheek, asking something.</summary>
    Wonder = 2,
    /// <summary>Raised brows and a small mouth, something went wrong.</summary>
    Worry = 3,
}

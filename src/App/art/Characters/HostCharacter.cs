namespace PemiLumo.Art.Characters;

/// <summary>The two hosts of the app: Pemi goes with the night theme, Lumo with the day theme.</summary>
public enum HostCharacter
{
    Pemi = 0,
    Lumo = 1,
}

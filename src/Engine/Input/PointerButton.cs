namespace PemiLumo.Engine;

/// <summary>Mouse buttons; touch counts as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

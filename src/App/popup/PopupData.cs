using PemiLumo.Art.Characters;

namespace Container.PopupSystem;

/// <summary>What one popup shows: title, message, the two buttons' actions and the host character.</summary>
/// <remarks>
/// In yes/no popups <see cref="listener1"/> is the refusing answer and <see cref="listener2"/> the accepting one;
/// in the retry popups button 1 retries and button 2 stops.
/// </remarks>
public readonly record struct PopupData(
    string title,
    string msg,
    Action? listener1 = null,
    Action? listener2 = null,
    bool IsLumo = false)
{
    /// <summary>The expression of the host in views that show one.</summary>
    public CharacterPose pose { get; init; } = CharacterPose.Smile;
}

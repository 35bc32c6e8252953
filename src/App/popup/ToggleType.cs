namespace Container.PopupSystem;

/// <summary>Which do-not-show-again setting a toggle popup keeps.</summary>
public enum ToggleType
{
    /// <summary>Saved under "ARWarningPopup".</summary>
    ARWarning = 0,
    /// <summary>Saved under "RecFileDelWarningPopup".</summary>
    RecordFileDelGuide = 1,
}

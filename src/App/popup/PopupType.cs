namespace Container.PopupSystem;

/// <summary>The kinds of popup; each registered kind is bound to one view of the manager.</summary>
/// <remarks><see cref="TITLE_YESNO"/> and <see cref="TITLERETRY"/> are declared for completeness: no view, nothing shows them.</remarks>
public enum PopupType
{
    TITLE_CONFIRM = 0,
    CONFIRM = 1,
    TITLE_YESNO = 2,
    YESNO = 3,
    TITLERETRY = 4,
    TOAST = 5,
    CONNECT_NETWORK = 6,
    CHECK_UPDATE = 7,
    DUPLICATION_LOGIN = 8,
    RETRY_PEMI = 9,
    RETRY_LUMO = 10,
    TITLE_TOGGLE = 11,
    TOGGLE_CONFIRM = 12,
    RECORD_DELETE = 13,
    STORAGE_LEAK = 14,
}

using System.Collections;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>
/// The one way the app shows a modal message. Owns one view per kind of popup, shows at most one at a time
/// (a new one replaces the visible one without running its actions), switches the help overlay and closes toasts.
/// </summary>
public partial class PopupManager : Component
{
    public static PopupManager? Instance { get; private set; }

    /// <summary>Seconds of real time a toast stays up.</summary>
    public const float TOAST_TIME = 2.0f;

    // The views by name; the popup registry (PopupViewFactory.Views) makes and registers them.
    public Popup? popup_confirm => View<Popup>(PopupType.CONFIRM);
    public Popup? popup_titleConfirm => View<Popup>(PopupType.TITLE_CONFIRM);
    public PemiLumoPopup? popup_yesno => View<PemiLumoPopup>(PopupType.YESNO);
    public PemiLumoPopup? popup_toast => View<PemiLumoPopup>(PopupType.TOAST);
    public Popup? popup_connectNetwork => View<Popup>(PopupType.CONNECT_NETWORK);
    public Popup? popup_update => View<Popup>(PopupType.CHECK_UPDATE);
    public RetryPopup? popup_retryPemi => View<RetryPopup>(PopupType.RETRY_PEMI);
    public RetryPopup? popup_retryLumo => View<RetryPopup>(PopupType.RETRY_LUMO);
    public TogglePopup? popup_tg_arWarning => View<TogglePopup>(PopupType.TITLE_TOGGLE);
    public Popup? popup_recordDelWarning => View<Popup>(PopupType.RECORD_DELETE);
    public TogglePopup? popup_tg_recordDelGuide => View<TogglePopup>(PopupType.TOGGLE_CONFIRM);
    public Popup? popup_storage_leak => View<Popup>(PopupType.STORAGE_LEAK);
    public Popup? popup_duplicationLogin => View<Popup>(PopupType.DUPLICATION_LOGIN);

    /// <summary>One view per registered kind; <see cref="PopupType.TITLE_YESNO"/> and <see cref="PopupType.TITLERETRY"/> have none.</summary>
    public readonly Dictionary<PopupType, Popup> dic_popups = new();
    public PopupType obj_myPopupType = PopupType.YESNO;
    public GameObject? gbj_popupHelp;
    public bool b_isShowHelpPopup;
    public Popup? currentPopup;

    /// <summary>What the situations need from the rest of the app (quit, Wi-Fi settings, store, logout, session).</summary>
    public PopupLinks Links { get; set; } = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Binds a kind of popup to its view; the popup layer's builder does it for every row of the registry.</summary>
    internal void Register(PopupType type, Popup view) => dic_popups[type] = view;

    T? View<T>(PopupType type) where T : Popup => dic_popups.TryGetValue(type, out var view) ? view as T : null;

    public bool IsShow() => currentPopup != null && currentPopup.IsShowPopup();

    public void Close() => currentPopup?.ClosePopup();

    public void Show(PopupType type, PopupData data)
    {
        Debug.Log("PopupManager Show");
        if (IsShow())
            Close();
        if (b_isShowHelpPopup)
            CloseHelpPopup();
        if (!dic_popups.TryGetValue(type, out var view))
        {
            // Only the two declared-but-unused kinds land here; nothing is shown for them.
            Debug.Log("PopupManager has no view for " + type);
            return;
        }
        currentPopup = view;
        obj_myPopupType = type;
        view.Show(data);
    }

    public void ShowHelpPopup(bool isSHow, Action finish)
    {
        if (IsShow())
            Close();
        gbj_popupHelp?.SetActive(isSHow);
        b_isShowHelpPopup = isSHow;
        finish();
    }

    public void CloseHelpPopup()
    {
        Debug.Log("CloseHelpPopup");
        b_isShowHelpPopup = false;
        gbj_popupHelp?.SetActive(false);
    }

    /// <summary>
    /// Hides the toast after <paramref name="delay"/> seconds of real time (game time is stopped behind it),
    /// then shows the delete guide on the recording screen when both slots are full and the guide is not silenced.
    /// </summary>
    public IEnumerator CloseToast(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        popup_toast?.GameObject.SetActive(false);

        if (Links.MyStudioAllRecorded?.Invoke() == true)
        {
            var silenced = PemiLumoSaveData.GetString(PemiLumoSaveData.RECDELWARNING_POPUP, string.Empty);
            Debug.Log("RECDELWARNING_POPUP autoClose : " + silenced);
            if (silenced != PemiLumoText.TRUE)
                ShowDeleteRecordFileGuidePopup();
        }
    }
}

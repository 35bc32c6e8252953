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

    public Popup? popup_confirm;
    public Popup? popup_titleConfirm;
    public PemiLumoPopup? popup_yesno;
    public PemiLumoPopup? popup_toast;
    public Popup? popup_connectNetwork;
    public Popup? popup_update;
    public RetryPopup? popup_retryPemi;
    public RetryPopup? popup_retryLumo;
    public TogglePopup? popup_tg_arWarning;
    public Popup? popup_recordDelWarning;
    public TogglePopup? popup_tg_recordDelGuide;
    public Popup? popup_storage_leak;
    public Popup? popup_duplicationLogin;

    public readonly Dictionary<PopupType, Popup> dic_popups = new();
    public PopupType obj_myPopupType = PopupType.YESNO;
    public GameObject? gbj_popupHelp;
    public bool b_isShowHelpPopup;
    public Popup? currentPopup;

    /// <summary>What the situations need from the rest of the app (quit, Wi-Fi settings, store, logout, session).</summary>
    public PopupLinks Links { get; set; } = new();

    protected override void Awake()
    {
        Instance = this;
        RegisterViews();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Binds each registered popup type to its view. The manager wakes when its scene's build ends, so the
    /// views the builder assigned are all there; one left unassigned is skipped.
    /// </summary>
    private void RegisterViews()
    {
        dic_popups.Clear();
        void Bind(PopupType type, Popup? view)
        {
            if (view != null) dic_popups[type] = view;
        }
        Bind(PopupType.CONFIRM, popup_confirm);
        Bind(PopupType.TITLE_CONFIRM, popup_titleConfirm);
        Bind(PopupType.YESNO, popup_yesno);
        Bind(PopupType.TOAST, popup_toast);
        Bind(PopupType.CONNECT_NETWORK, popup_connectNetwork);
        Bind(PopupType.DUPLICATION_LOGIN, popup_duplicationLogin);
        Bind(PopupType.CHECK_UPDATE, popup_update);
        Bind(PopupType.RETRY_PEMI, popup_retryPemi);
        Bind(PopupType.RETRY_LUMO, popup_retryLumo);
        Bind(PopupType.TITLE_TOGGLE, popup_tg_arWarning);
        Bind(PopupType.TOGGLE_CONFIRM, popup_tg_recordDelGuide);
        Bind(PopupType.RECORD_DELETE, popup_recordDelWarning);
        Bind(PopupType.STORAGE_LEAK, popup_storage_leak);
    }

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

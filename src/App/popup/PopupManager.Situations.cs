using Container.AudioPlayer;
using Container.UtilSystem;
using PemiLumo.Art.Characters;
using PemiLumo.Engine;

namespace Container.PopupSystem;

/// <summary>One operation per situation of the app, so callers never assemble titles, messages or buttons.</summary>
public partial class PopupManager
{
    static readonly HashSet<string> LumoThemeCodes = ["LUMO_01", "LUMO_02", "LUMO_03", "LUMO_04", "LUMO_05"];

    /// <summary>The end-of-story popup; the host follows the theme of the story just heard.</summary>
    public void ShowRetryPopup(Action? retry, Action? stop, string? themeCode)
    {
        Debug.Log("ShowRetryPopup themeCode : " + themeCode);
        if (IsShow())
            Close();
        if (b_isShowHelpPopup)
            CloseHelpPopup();
        PopupSound.Play(AudioClipType.popup_storyComplete);
        if (themeCode != null && LumoThemeCodes.Contains(themeCode))
            ShowRetryLumoPopup(retry, stop);
        else
            ShowRetryPemiPopup(retry, stop);
    }

    public void ShowRetryPemiPopup(Action? retry, Action? stop)
    {
        Debug.Log("ShowRetryPemiPopup");
        Show(PopupType.RETRY_PEMI, RetryData(retry, stop));
    }

    public void ShowRetryLumoPopup(Action? retry, Action? stop)
    {
        Debug.Log("ShowRetryLumoPopup");
        Show(PopupType.RETRY_LUMO, RetryData(retry, stop));
    }

    PopupData RetryData(Action? retry, Action? stop)
    {
        var book = Links.CurrentBook();
        var bookName = book is { } b ? b.bookNum + "권 " + b.bookTitle : string.Empty;
        return new PopupData(PemiLumoText.POPUP_RETRY_TITLE, string.Format(PemiLumoText.POPUP_RETRY_MSG, bookName), retry, stop)
        {
            pose = CharacterPose.Cheer,
        };
    }

    public void ShowBackPopup(Action? resume, Action? leave) =>
        Show(PopupType.YESNO, Question(PemiLumoText.POPUP_BACK, resume, leave, isLumo: true));

    public void ShowRecordCompletePopup(Action? resume, Action? save) =>
        Show(PopupType.YESNO, Question(PemiLumoText.POPUP_RECORD_COMPLETE, resume, save, isLumo: false));

    public void ShowRecordRetryPopup(Action? resume, Action? restart) =>
        Show(PopupType.YESNO, Question(PemiLumoText.POPUP_RECORD_RETRY, resume, restart, isLumo: false));

    public void ShowRecordNewPopup(Action? refuse, Action? accept) =>
        Show(PopupType.YESNO, Question(PemiLumoText.POPUP_RECORD_ANOTHERNEW, refuse, accept, isLumo: true));

    public void ShowRecordListenPopup(Action? refuse, Action? accept) =>
        Show(PopupType.YESNO, Question(PemiLumoText.POPUP_RECORD_LISTEN, refuse, accept, isLumo: true));

    /// <summary>The recorder found no microphone, or lost it mid-recording (<paramref name="isLost"/>); one button closes.</summary>
    public void ShowRecordMicErrorPopup(bool isLost)
    {
        Debug.Log("ShowRecordMicErrorPopup isLost : " + (isLost ? "True" : "False"));
        Show(PopupType.CONFIRM, new PopupData(string.Empty, isLost ? PemiLumoText.POPUP_RECORD_MICLOST : PemiLumoText.POPUP_RECORD_NOMIC));
    }

    /// <summary>The recording's file could not be made (or, <paramref name="isStopped"/>, written on) although storage is not short; one button closes.</summary>
    public void ShowRecordWriteErrorPopup(bool isStopped)
    {
        Debug.Log("ShowRecordWriteErrorPopup isStopped : " + (isStopped ? "True" : "False"));
        Show(PopupType.CONFIRM, new PopupData(string.Empty, isStopped ? PemiLumoText.POPUP_RECORD_WRITEFAIL : PemiLumoText.POPUP_RECORD_CANNOTSTART));
    }

    /// <summary>Button 1 only closes; button 2 deletes.</summary>
    public void ShowRecordDeletePopup(Action? endListen) =>
        Show(PopupType.RECORD_DELETE, new PopupData(string.Empty, PemiLumoText.POPUP_RECORD_DELETE, null, endListen));

    /// <summary>The camera-safety warning; its box silences it for good while ticked.</summary>
    public void ShowARWarningPopup(Action? listener) =>
        Show(PopupType.TITLE_TOGGLE, new PopupData(PemiLumoText.POPUP_ARWARNING_TITLE, PemiLumoText.POPUP_ARWARNING_MSG, listener));

    public void ShowDeleteRecordFileGuidePopup() =>
        Show(PopupType.TOGGLE_CONFIRM, new PopupData(string.Empty, PemiLumoText.POPUP_DELETE_RECORDFILE_GUIDE));

    public void ShowRecordSaveSuccessPopup()
    {
        Debug.Log("ShowRecordSaveSuccessPopup");
        Show(PopupType.TOAST, new PopupData(PemiLumoText.RECORDING_SAVE_SUCCESS, string.Empty) { pose = CharacterPose.Cheer });
        StartCoroutine(CloseToast(TOAST_TIME));
    }

    public void ShowCollectNoSelectPopup(bool isStory)
    {
        var title = isStory ? PemiLumoText.POPUP_NOSELECT_COLLECT_STORY : PemiLumoText.POPUP_NOSELECT_COLLECT_POCKET;
        Show(PopupType.TOAST, new PopupData(title, string.Empty, IsLumo: isStory) { pose = CharacterPose.Wonder });
        StartCoroutine(CloseToast(TOAST_TIME));
    }

    /// <summary>Too little free storage: the only button ends the app.</summary>
    public void ShowStorageLeakPopup() =>
        Show(PopupType.STORAGE_LEAK, new PopupData(PemiLumoText.POPUP_STORAGELEAK_TITLE, PemiLumoText.POPUP_STORAGELEAK_MSG, Quit));

    /// <summary>No network: button 1 ends the app, button 2 opens the network settings and then runs <paramref name="finish"/>.</summary>
    public void ShowNetworkErrorPopup(Action? finish = null)
    {
        Debug.Log("ShowNetworkErrorPopup");
        Show(PopupType.CONNECT_NETWORK, new PopupData(PemiLumoText.NETWORK_TITLE, PemiLumoText.NETWORK_MSG, Quit, () =>
        {
            Links.LaunchWifiSetting();
            finish?.Invoke();
        }));
    }

    public void ShowConnectErrorPopup(string? errorCode, Action? listener = null) =>
        Show(PopupType.TITLE_CONFIRM, new PopupData(PemiLumoText.CONNECTERROR_TITLE,
            string.Format(PemiLumoText.CONNECTERROR_MSG, errorCode ?? string.Empty), listener));

    /// <summary>A newer version exists: button 1 ends the app, button 2 runs <paramref name="finish"/> and opens the store page.</summary>
    public void ShowUpdatePopup(string url, Action finish)
    {
        Debug.Log("ShowUpdatePopup url " + url);
        if (IsShow())
            Close();
        Show(PopupType.CHECK_UPDATE, new PopupData(PemiLumoText.POPUP_UPDATE_TITLE, PemiLumoText.POPUP_UPDATE_MSG, Quit, () =>
        {
            finish();
            Links.LaunchAppStore(url);
        }));
    }

    public void ShowLoginErrorPopup(string loginMessage) =>
        Show(PopupType.CONFIRM, new PopupData(string.Empty, loginMessage));

    /// <summary>Button 1 keeps the user (<paramref name="finish"/>); button 2 signs out.</summary>
    public void ShowLogOutPopup(Action? finish) =>
        Show(PopupType.YESNO, Question(PemiLumoText.LOGOUT_MSG, finish, () =>
        {
            PopupSound.Play(AudioClipType.popup_exit_logout);
            Links.LogoutExecute();
        }, isLumo: true));

    /// <summary>"{0}" of <paramref name="loginMessage"/> becomes the saved login id (empty when none).</summary>
    public void ShowDuplicaitonLoginPopup(string loginMessage, Action finish)
    {
        var id = PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, string.Empty);
        Show(PopupType.DUPLICATION_LOGIN, new PopupData(PemiLumoText.LOGIN_TITLE_DUPLICATED, string.Format(loginMessage, id), finish));
    }

    public void ShowNotAuthUserLoginPopup(string message) =>
        Show(PopupType.DUPLICATION_LOGIN, new PopupData(string.Empty, message));

    /// <summary>The account is not an integrated parent account; the button opens the integration page for it.</summary>
    public void ShowNotIntegratedLoginPopup()
    {
        Debug.Log("ShowNotIntegratedLoginPopup");
        var member = Links.SignedInMember();
        var userName = member?.name ?? string.Empty;
        var userId = member?.id ?? string.Empty;
        Debug.Log("userName : " + userName);
        Debug.Log("userId : " + userId);
        Show(PopupType.DUPLICATION_LOGIN, new PopupData(string.Empty, PemiLumoText.LOGIN_NOT_INTEGRATED, () => OpenIntegration(userName, userId)));
    }

    void OpenIntegration(string userName, string userId)
    {
        if (string.IsNullOrEmpty(userName) || string.IsNullOrEmpty(userId))
            return;
        var url = string.Format(Links.IntegratedUserUrlFormat(), Uri.EscapeDataString(userName), Uri.EscapeDataString(userId));
        Debug.Log("url : " + url);
        if (!Links.IsConnectedWiFi())
        {
            ShowNetworkErrorPopup();
            return;
        }
        Links.LoadMembershipUrl(url);
        Links.DropSignedInUser();
    }

    /// <summary>Leave-the-app question: button 1 stays (<paramref name="finish"/>), button 2 ends the app.</summary>
    public void ShowAppExitPopup(Action? finish)
    {
        PopupSound.Play(AudioClipType.popup_exit_logout);
        Show(PopupType.YESNO, Question(PemiLumoText.APP_EXIT, finish, Quit, isLumo: true));
    }

    static PopupData Question(string msg, Action? refuse, Action? accept, bool isLumo) =>
        new(string.Empty, msg, refuse, accept, isLumo) { pose = CharacterPose.Wonder };

    void Quit() => Links.QuitApp();
}

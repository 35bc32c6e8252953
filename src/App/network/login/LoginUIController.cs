/*
 * Takes the sign-in input from the saved values to the login request. Start fills the ID and the
 * auto-login box from the save data, and Update compares each field's focus with the last known
 * state to sound a touch and switch its placeholder. The login button checks both fields, stores
 * the auto-login choice and hands the credentials to AsyncRequestManager, without waiting for the
 * answer. The membership links go to the web view when online and to the network popup otherwise.
 */
using System.Collections;
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.NetworkSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using Container.WebViewSystem;
using PemiLumo.Engine;

namespace UI;

/// <summary>The sign-in screen: ID, password, the auto-login box, the login and exit buttons and the three membership links.</summary>
public sealed class LoginUIController : Component
{
    public static LoginUIController? Instance { get; private set; }

    public InputField? input_id;
    public InputField? input_pwd;
    public Toggle? autoLogin;

    /// <summary>
    /// Focus as of the previous Update; a difference from the field's current state is what counts
    /// as a focus change.
    /// </summary>
    bool b_idFocused;
    bool b_pwdFocused;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps an old screen from clearing the reference when a newer one has already
        // put itself there.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        // A first-time user finds the box ticked.
        autoLogin?.SetIsOnWithoutNotify(PemiLumoSaveData.GetBool(PemiLumoSaveData.AUTO_LOGIN, true));
        // The ID of the last login is kept until a logout (a refused automatic login forgets only the password).
        input_id?.SetValueWithoutNotify(PemiLumoSaveData.GetString(PemiLumoSaveData.AUTO_ID, ""));
        Debug.Log(SHOWN_LOG);
    }

    /// <summary>Logged when the screen has started (benchmarks time the start-up by it).</summary>
    public const string SHOWN_LOG = "Login screen shown";

    protected override void Update()
    {
        FollowFocus(input_id, ref b_idFocused);
        FollowFocus(input_pwd, ref b_pwdFocused);
    }

    /// <summary>
    /// Turns a polled state into one call per change: a field focused for 100 frames runs
    /// OnSelectInputField once, then OnDeSelectInputField once on leaving. The flag is passed by
    /// ref so that each field keeps its own memory.
    /// </summary>
    void FollowFocus(InputField? input, ref bool wasFocused)
    {
        if (input == null || input.IsFocused == wasFocused) return;
        wasFocused = input.IsFocused;
        if (wasFocused) OnSelectInputField(input);
        else OnDeSelectInputField(input);
    }

    public void OnClickEnterBtn()
    {
        string id = input_id?.Value ?? "";
        string pwd = input_pwd?.Value ?? "";
        if (id.Length == 0)
        {
            PopupManager.Instance?.ShowLoginErrorPopup(PemiLumoText.LOGIN_NO_ID);
            return;
        }
        if (pwd.Length == 0)
        {
            PopupManager.Instance?.ShowLoginErrorPopup(PemiLumoText.LOGIN_NO_PWD);
            return;
        }
        // The constructor also saves the credentials, so it has to come after both empty checks,
        // and the save happens before the server has judged them.
        var request = new LoginRequestData(id, pwd);
        // A missing box counts as ticked, the same default that Start uses.
        PemiLumoSaveData.SetBool(PemiLumoSaveData.AUTO_LOGIN, autoLogin?.IsOn ?? true);
        _ = AsyncRequestManager.Instance?.LoginExecute(request);
    }

    public void onFinishIDInput()
    {
        if (input_id == null)
        {
            Debug.Log("Input ID is null.");
            return;
        }
        // Moves on only when an ID was entered and the password is still empty, so a password
        // already typed is not disturbed.
        if (input_id.Value.Length > 0 && (input_pwd?.Value.Length ?? 0) == 0)
            StartCoroutine(SelectPasswordSoon());
    }

    IEnumerator SelectPasswordSoon()
    {
        for (int i = 0; i < 4; i++) yield return null;
        input_pwd?.ActivateInputField();
    }

    public void OnClickAppEixtBtn() => PopupManager.Instance?.ShowAppExitPopup(() => { });

    public void OnClickToggleAutoLogin(Toggle box)
    {
        // Changes only the running session's flag; the saved choice is written in OnClickEnterBtn.
        if (UserInfoManager.Instance != null) UserInfoManager.Instance.IsAutoLogin = box.IsOn;
    }

    public void OnClickSearchID() => OpenMembershipPage(PemiLumoURI.URI_SEARCH_ID);
    public void OnClickResetPWD() => OpenMembershipPage(PemiLumoURI.URI_RESET_PWD);
    public void OnClickJoinParents() => OpenMembershipPage(PemiLumoURI.URI_JOIN_PARENTS);

    static void OpenMembershipPage(string url)
    {
        Debug.Log("URL : " + url);
        // Without an AppSettingManager the connection counts as offline, so the popup is shown.
        if (AppSettingManager.Instance?.IsConnectedWiFi() ?? false)
            WebviewManager.Instance?.LoadUrl(url);
        else
            PopupManager.Instance?.ShowNetworkErrorPopup(null);
    }

    public void OnSelectInputField(InputField input)
    {
        SoundManager.Instance?.Play(AudioClipType.touch);
        input.Placeholder?.GameObject.SetActive(false);
    }

    public void OnDeSelectInputField(InputField input) => input.Placeholder?.GameObject.SetActive(true);
}

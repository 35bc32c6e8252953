/*
 * Turns the text of a server answer into stored state, popups and scene changes.
 * AsyncRequestManager passes the body in after sending a request. Login and logout parse it
 * themselves, while the other handlers go through TryRead, and the reading and asset handlers on
 * through HandleShared for the codes they treat alike. Results are kept in UserInfoManager,
 * BookInfoManager, AppSettingManager and PemiLumoSaveData, not here. Managers are reached through
 * their Instance, and a step whose manager is missing is skipped silently.
 */
using System.Text.Json;
using Container.InfoSystem;
using Container.PopupSystem;
using Container.SceneSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>Reads each answer's envelope and acts on its result code.</summary>
public sealed class AsyncResultManager : Component
{
    /// <summary>The confirm action of the connect-error popup after a failed app init (the start-up's retry).</summary>
    public Action? AppInitFailureListener { get; set; }

    /// <summary>
    /// Looked up at each use instead of being kept, because an Instance can become null:
    /// AsyncRequestManager clears its own when destroyed.
    /// </summary>
    static PopupManager? Popups => PopupManager.Instance;
    static AsyncRequestManager? Requests => AsyncRequestManager.Instance;

    public ResultCode getResultCode(string? resultCode)
    {
        Debug.Log("getResultCode resultCode : " + resultCode);
        return ResultCodeReader.Read(resultCode);
    }

    void ConnectError(string? code, Action? listener = null) => Popups?.ShowConnectErrorPopup(code, listener);

    /// <summary>
    /// Shows the server's own wording in the not-authorised popup, whatever the code was; a missing
    /// message becomes an empty text.
    /// </summary>
    void ServerMessage(string? message) => Popups?.ShowNotAuthUserLoginPopup(message ?? "");

    /// <summary>Acts on a login answer; the outcome tells a caller whether the credentials were refused.</summary>
    public LoginOutcome OnResultLogIn(string? text)
    {
        try
        {
            // The catch below takes this exception too, so a null answer ends as Failed with a log
            // line and no popup.
            if (text == null) throw new InvalidOperationException("no answer from the server");
            Debug.Log("OnResultLoginResult : " + SecretRedactor.Redact(text));
            var result = PemiLumoJson.FromJson<RequestLoginResult>(text);
            var code = getResultCode(result.resultCode);
            Debug.Log("Login Result Code : " + ResultCodeReader.Name(code));
            switch (code)
            {
                case ResultCode.Success:
                    if (!IsCompleteSession(result.resultData))
                    {
                        // A success without a usable session cannot sign anyone in: it is a failed login.
                        Debug.Log("OnResultLogIn error : the answer holds no session");
                        // The answer's own code says success here, so the popup gets the number of
                        // Fail as text, "-1", instead.
                        ConnectError(((int)ResultCode.Fail).ToString(System.Globalization.CultureInfo.InvariantCulture));
                        return LoginOutcome.Failed;
                    }
                    var user = result.resultData!;
                    // The session is stored before the main scene can open, so that scene finds a
                    // signed-in user.
                    UserInfoManager.Instance?.SetCurrentUser(user);
                    PemiLumoSaveData.SetString(PemiLumoSaveData.AUTO_TOKEN, user.token.accessToken);
                    // With another device signed in, only the opening of the main scene waits for
                    // the popup's action; the session is already stored and the caller gets
                    // SignedIn at once.
                    if (user.isOtherDevice)
                        Popups?.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_BEFORE, OpenARMain);
                    else
                        OpenARMain();
                    return LoginOutcome.SignedIn;
                case ResultCode.WrongIdPw:
                    Popups?.ShowLoginErrorPopup(PemiLumoText.LOGIN_ERROR_PWD);
                    return LoginOutcome.Refused;
                case ResultCode.NotIntegratedUser:
                    // Stored before the popup appears, because the popup links read the member's
                    // name and ID from the current user to build the integration page address.
                    UserInfoManager.Instance?.SetCurrentUser(result.resultData ?? new UserInfo());
                    Popups?.ShowNotIntegratedLoginPopup();
                    return LoginOutcome.Refused;
                case ResultCode.NotAuthUser:
                    Popups?.ShowNotAuthUserLoginPopup(PemiLumoText.LOGIN_NOT_AUTH);
                    return LoginOutcome.Refused;
                case ResultCode.DuplicatedLogin:
                    Popups?.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_BEFORE, OpenARMain);
                    return LoginOutcome.SignedIn;
                case ResultCode.ChildrenAccountLogin:
                    Popups?.ShowNotAuthUserLoginPopup(PemiLumoText.LOGIN_CHILDREN_ACCOUNT);
                    return LoginOutcome.Refused;
                case ResultCode.InValidToken:
                    // Without an access token there is nothing to sign out of, so the login scene
                    // opens directly. With one, a logout is sent, and its answer leads to the
                    // login scene through OnResultLogOut.
                    if (string.IsNullOrEmpty(UserInfoManager.Instance?.AccessToken))
                        PemiLumoSceneManager.Instance?.LoadLoginScene();
                    else
                        _ = Requests?.LogoutExecute();
                    return LoginOutcome.Refused;
                case ResultCode.Fail:
                    ConnectError(result.resultCode);
                    return LoginOutcome.Failed;
                default:
                    ServerMessage(result.resultMsg);
                    // Both results show the server's message; only ETC_Error counts as a failed
                    // answer, and the remaining codes count as a refusal.
                    return code == ResultCode.ETC_Error ? LoginOutcome.Failed : LoginOutcome.Refused;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Debug.Log("OnResultLogIn error : " + e.Message);
            return LoginOutcome.Failed;
        }
    }

    /// <summary>A session the app can work with: every record of it is there, and an access token to send.</summary>
    static bool IsCompleteSession(UserInfo? user) =>
        user is { user: not null, token: not null, zelvo: not null } && !string.IsNullOrEmpty(user.token.accessToken);

    static void OpenARMain() => PemiLumoSceneManager.Instance?.loadARMainScene(MainEnumType.EARMainViewType.AR);

    public void OnResultLogOut(string text)
    {
        try
        {
            // The code is read only to be logged. An unreadable body still signs the device out,
            // but a null answer does not get this far, since LogoutExecute returns first.
            getResultCode(PemiLumoJson.FromJson<RequestResult>(text).resultCode);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Debug.Log("OnResultLogOut : " + e.Message);
        }
        // Whatever the server said, this device is signed out.
        PemiLumoSceneManager.Instance?.LoadLoginScene();
        // OnResultLogIn saves the token, LoginCredentialStore the ID and password. All three go
        // together, so no part of the saved login outlives the sign-out.
        PemiLumoSaveData.DeleteKey(PemiLumoSaveData.AUTO_TOKEN);
        PemiLumoSaveData.DeleteKey(PemiLumoSaveData.AUTO_ID);
        PemiLumoSaveData.DeleteKey(PemiLumoSaveData.AUTO_PW);
    }

    /// <summary>True when the session now holds a renewed access token.</summary>
    public bool OnResultRefresh(string text, IReadOnlyDictionary<string, string>? headers = null)
    {
        if (!TryRead<RequestRefreshResult>(text, "OnResultRefresh", out var result, out var code)) return false;
        switch (code)
        {
            case ResultCode.Success:
                var session = UserInfoManager.Instance?.GetCurrntUser();
                // Success without a token counts as no renewal: the old token stays, and
                // WithTokenCheck drops its request instead of repeating it.
                if (session == null || string.IsNullOrEmpty(result.resultData)) return false;
                session.token.accessToken = result.resultData;
                // A server that rotates refresh tokens sends the next one beside the answer.
                if (headers != null && headers.TryGetValue(WireHeaders.REFRESH_TOKEN, out var next) && !string.IsNullOrEmpty(next))
                    session.token.refreshToken = next;
                Debug.Log("OnResultRefresh : access token renewed");
                return true;
            case ResultCode.DuplicatedLogin:
                // Returning false keeps the waiting request from being repeated; the logout itself
                // runs only from the popup's action.
                DoProcessDuplicateLogin();
                return false;
            case ResultCode.InValidToken:
            case ResultCode.Fail:
                ConnectError(result.resultCode);
                return false;
            default:
                ServerMessage(result.resultMsg);
                return false;
        }
    }

    public void OnResultSaveBookReading(string text) =>
        HandleShared<RequestResult>(text, "OnResultSaveBookReading", _ => { });

    public void OnResultSearchBookReadingList(string text) =>
        HandleShared<RequestSearchBookReadingResult>(text, "OnResultSearchBookReadingList", r =>
        {
            // The list is stored before the flag is raised, so code that sees
            // isFinishSearchReadBook true finds the new list. SearchBookReadingListExecute lowers
            // the flag just before this handler, so it stays false on any other code.
            BookInfoManager.Instance?.SetReedBookInfo(r.resultData ?? new ReedBookInfo());
            if (Requests != null) Requests.isFinishSearchReadBook = true;
        });

    public void OnResultCommonAsset(string text, Action? finishListener) =>
        HandleShared<RequestCommonAssetResult>(text, "OnResultCommonAsset", r =>
        {
            if (BookInfoManager.Instance is { } books) books.commonInfo = r.resultData ?? new CommonBookContentsInfo();
            // Runs only on Success, after the common info is stored; on other codes or an
            // unreadable answer the listener is not called.
            finishListener?.Invoke();
        });

    public void OnResultBookAsset(string text)
    {
        Debug.Log("OnResultBookAsset : " + text);
        HandleShared<RequestBookAssetResult>(text, "OnResultBookAsset", r => BookInfoManager.Instance?.AddBookAssetResourceDataList(r.resultData ?? new ResourceData()));
    }

    /// <summary>
    /// Has its own switch instead of HandleShared because a failure must also mark the settings as
    /// unfinished and give the popup its retry action.
    /// </summary>
    public void OnResultAppInitInfo(string text)
    {
        if (!TryRead<RequestAppInitInfoResult>(text, "OnResultAppInitInfo", out var result, out var code)) return;
        var settings = AppSettingManager.Instance;
        switch (code)
        {
            case ResultCode.Success:
                // The info goes in before the finish mark, so whoever waits for that mark can read
                // it.
                settings?.SetAppInfo(result.resultData ?? new AppInitInfo());
                settings?.SetAppSettingFinish(true);
                break;
            case ResultCode.InValidToken:
                settings?.SetAppSettingFinish(false);
                ConnectError(result.resultCode, AppInitFailureListener);
                DoProcessInValidToken();
                break;
            case ResultCode.ETC_Error:
            case ResultCode.Fail:
                settings?.SetAppSettingFinish(false);
                ConnectError(result.resultCode, AppInitFailureListener);
                break;
            default:
                ServerMessage(result.resultMsg);
                break;
        }
    }

    /// <summary>
    /// Starts the renewal without waiting and ignores its result; a refresh already running is
    /// shared, not doubled.
    /// </summary>
    public void DoProcessInValidToken() => _ = Requests?.RefreshSession();

    public void DoProcessDuplicateLogin() =>
        Popups?.ShowDuplicaitonLoginPopup(PemiLumoText.LOGIN_DUPLICATION_AFTER, () => _ = Requests?.LogoutExecute());

    /// <summary>Success acts, 9001 renews the token then reports, -1 reports, any other code shows the server's message.</summary>
    void HandleShared<T>(string text, string where, Action<T> success) where T : ResultEnvelope, new()
    {
        if (!TryRead<T>(text, where, out var result, out var code)) return;
        switch (code)
        {
            case ResultCode.Success:
                success(result);
                break;
            case ResultCode.InValidToken:
                // This renews the token for later requests but does not resend the current one.
                // CommonAssetExecute has no token check of its own, so its first 9001 arrives
                // here; requests sent through WithTokenCheck have by then been renewed and
                // repeated once.
                DoProcessInValidToken();
                ConnectError(result.resultCode);
                break;
            case ResultCode.Fail:
                ConnectError(result.resultCode);
                break;
            default:
                ServerMessage(result.resultMsg);
                break;
        }
    }

    /// <summary>
    /// Parses the envelope and maps its code: a body with resultCode "9001" gives true and
    /// InValidToken, whereas text that is not JSON gives false. After false the result is null and
    /// the code carries no server answer, so callers must return before using either.
    /// </summary>
    bool TryRead<T>(string text, string where, out T result, out ResultCode code) where T : ResultEnvelope, new()
    {
        try
        {
            result = PemiLumoJson.FromJson<T>(text);
            code = getResultCode(result.resultCode);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Debug.Log(where + " : " + e.Message);
            result = default!;
            code = ResultCode.Fail;
            return false;
        }
    }
}

using Container.InfoSystem;
using Container.PlatformSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>One operation per server call: builds the body, sends it, looks for an expired token and hands the answer to its handler.</summary>
public sealed class AsyncRequestManager : Component
{
    public static readonly string EXPIRED_TOKEN_CODE = ResultCodeReader.Text(ResultCode.InValidToken);

    public static AsyncRequestManager? Instance { get; private set; }

    public AsyncResultManager asyncResultManager = null!;

    public bool isFinishSearchReadBook;
    public bool IsFinishSearchReadBook => isFinishSearchReadBook;

    /// <summary>The book and activity of the reading record; set by whoever holds the current book.</summary>
    public static Func<(string bookSno, MainEnumType.EStoryBookType type)?>? CurrentBook { get; set; }

    Task<bool>? refreshing;

    protected override void Awake()
    {
        Instance = this;
        asyncResultManager ??= GetComponent<AsyncResultManager>() ?? AddComponent<AsyncResultManager>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static string OsCode => PlatformManager.Instance?.getOSVersion() ?? AppVersionRule.OS_TYPE;

    /// <summary>Sends the login; the outcome tells whether the server signed in, refused the credentials or gave no usable answer.</summary>
    public async Task<LoginOutcome> LoginExecute(LoginRequestData request)
    {
        string? text = await ServiceRequest.ServiceAsync(PemiLumoURI.LOGIN_URI, PemiLumoJson.ToJson(request), RequestType.Login);
        return asyncResultManager.OnResultLogIn(text);
    }

    public async Task LogoutExecute()
    {
        string? text = await ServiceRequest.ServiceAsync(PemiLumoURI.LOGOUT_URI, "", RequestType.Logout);
        if (text == null) return;
        asyncResultManager.OnResultLogOut(text);
    }

    /// <summary>Renews the access token; true when the session holds a new one. Concurrent callers share one refresh.</summary>
    public Task<bool> RefreshExecute(RefreshRequestData request)
    {
        if (refreshing is { IsCompleted: false }) return refreshing;
        return refreshing = RefreshOnce(request);
    }

    async Task<bool> RefreshOnce(RefreshRequestData request)
    {
        var answer = await ServiceRequest.SendAsync(PemiLumoURI.REFRESH_URI, PemiLumoJson.ToJson(request), RequestType.Refresh);
        if (answer == null) return false;
        return asyncResultManager.OnResultRefresh(answer.Body, answer.Headers);
    }

    /// <summary>Starts a refresh with the session's refresh token; false at once when there is no session.</summary>
    internal Task<bool> RefreshSession()
    {
        string? refresh = UserInfoManager.Instance?.GetCurrntUser()?.token?.refreshToken;
        if (string.IsNullOrEmpty(refresh))
        {
            Debug.Log("Refresh skipped: no session");
            return Task.FromResult(false);
        }
        return RefreshExecute(new RefreshRequestData(refresh));
    }

    public Task SaveBookReadingExecute()
    {
        var book = CurrentBook?.Invoke();
        if (book == null)
        {
            Debug.Log("SaveBookReadingExecute: no current book");
            return Task.CompletedTask;
        }
        return SaveBookReadingExecute(book.Value.bookSno, book.Value.type);
    }

    public Task SaveBookReadingExecute(string bookSno, MainEnumType.EStoryBookType type)
    {
        string activity = type switch
        {
            MainEnumType.EStoryBookType.LISTEN => "/" + PemiLumoText.RESOURCE_LISTENING,
            MainEnumType.EStoryBookType.TOGETHER => "/" + PemiLumoText.RESOURCE_TOGETHER,
            _ => "",
        };
        string url = PemiLumoURI.SAVEBOOKREADING_URI + "/" + bookSno + activity;
        return WithTokenCheck(url, RequestType.SaveBookReading, asyncResultManager.OnResultSaveBookReading);
    }

    public Task SearchBookReadingListExecute() =>
        WithTokenCheck(PemiLumoURI.SEARCHBOOKREADINGLIST_URI, RequestType.SearchBookReadingList, text =>
        {
            isFinishSearchReadBook = false;
            asyncResultManager.OnResultSearchBookReadingList(text);
        });

    public async Task CommonAssetExecute(Action? finishListener)
    {
        string? text = await ServiceRequest.ServiceAsync(PemiLumoURI.COMMONASSET_URI + OsCode, "", RequestType.BookContentsAsset);
        if (text == null) return;
        asyncResultManager.OnResultCommonAsset(text, finishListener);
    }

    public Task BookAssetExecute(string url) =>
        WithTokenCheck(url, RequestType.BookContentsAsset, asyncResultManager.OnResultBookAsset);

    public Task AppInitInfoExecute()
    {
        Debug.Log("AppInitInfoExecute");
        return WithTokenCheck(PemiLumoURI.INIT_URI + OsCode, RequestType.AppInitInfo, asyncResultManager.OnResultAppInitInfo);
    }

    /// <summary>
    /// Sends a bodiless request; an answer whose code is exactly "9001" renews the token and, when that
    /// worked, sends the request once more with the new token instead of handing the expired answer on.
    /// </summary>
    async Task WithTokenCheck(string url, RequestType type, Action<string> handler)
    {
        string? text = await ServiceRequest.ServiceAsync(url, "", type);
        if (text == null) return;
        if (ReadsExpiredToken(text))
        {
            if (!await RefreshSession()) return;
            text = await ServiceRequest.ServiceAsync(url, "", type);
            if (text == null) return;
        }
        handler(text);
    }

    static bool ReadsExpiredToken(string text)
    {
        try
        {
            return PemiLumoJson.FromJson<RequestCommonResult>(text).resultCode == EXPIRED_TOKEN_CODE;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}

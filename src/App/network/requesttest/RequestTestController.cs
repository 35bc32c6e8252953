/*
 * Lets a developer fire server requests and watch the results as text. The click methods start
 * calls on AsyncRequestManager and do not await them; what comes back is seen through the log.
 * While enabled, the component collects log lines in a short queue, which Update joins into the
 * log text beside the current session state. The book actions depend on contents fetched earlier
 * by OnClickContents.
 */
using Container.InfoSystem;
using Container.UtilSystem;
using PemiLumo.Engine;

namespace Container.NetworkSystem;

/// <summary>The developer panel's actions: each button fires one server request; the log lines of the answers show below.</summary>
public sealed class RequestTestController : Component
{
    const int SHOWN_LINES = 14;

    public InputField? input_id;
    public InputField? input_pwd;
    public Text? txt_session;
    public Text? txt_log;

    /// <summary>
    /// Filled by OnLogLine and read by Update, possibly on different threads, so both hold a lock
    /// on it.
    /// </summary>
    readonly Queue<string> list_lines = new();
    static CommonBookContentsInfo? obj_contents => BookInfoManager.Instance?.CommonInfo;

    protected override void OnEnable()
    {
        EngineRuntime.Current.Log.Memory.LineAdded += OnLogLine;
    }

    protected override void OnDisable()
    {
        // Undoes the subscription of OnEnable; otherwise the log would keep calling a disabled
        // panel and hold on to it.
        EngineRuntime.Current.Log.Memory.LineAdded -= OnLogLine;
    }

    // Log lines may come from any thread; the text is refreshed on the main thread.
    void OnLogLine(string line)
    {
        lock (list_lines)
        {
            // Adds first, then trims: the 15th line pushes out the oldest and 14 remain.
            list_lines.Enqueue(line);
            while (list_lines.Count > SHOWN_LINES) list_lines.Dequeue();
        }
    }

    protected override void Update()
    {
        // The lock spans the whole join, because a line added during the enumeration would make it
        // throw.
        if (txt_log != null) lock (list_lines) txt_log.Value = string.Join("\n", list_lines);
        if (txt_session != null) txt_session.Value = SessionText();
    }

    static string SessionText()
    {
        var user = UserInfoManager.Instance?.GetCurrntUser();
        string session = user == null ? "세션 없음" : $"세션: {user.zelvo.id} ({user.user.type})";
        // Day or night is read only after the app settings have finished loading; until then the
        // text says there is no app information.
        string init = AppSettingManager.Instance is { GetAppSettingFinish: true } s ? (s.IsDay ? "낮" : "밤") : "앱 정보 없음";
        return $"{session}  ·  서버: {PemiLumoURI.URI_DOMAIN}  ·  {init}";
    }

    /// <summary>
    /// Throws when the manager is absent, so a wrongly assembled scene shows up at the first click.
    /// </summary>
    static AsyncRequestManager Requests => AsyncRequestManager.Instance ?? throw new InvalidOperationException("AsyncRequestManager is missing from Container.");

    public void OnClickAppInit() => _ = Requests.AppInitInfoExecute();

    /// <summary>
    /// Passes the fields on as typed, even when empty, and making the record saves them as the
    /// login credentials.
    /// </summary>
    public void OnClickLogin() => _ = Requests.LoginExecute(new LoginRequestData(input_id?.Value ?? "", input_pwd?.Value ?? ""));

    public void OnClickRefresh() => _ = Requests.RefreshSession();

    public void OnClickLogout() => _ = Requests.LogoutExecute();

    public void OnClickContents() => _ = Requests.CommonAssetExecute(() => Debug.Log("RequestTest contents : " + (obj_contents?.bookList.Count ?? 0) + " books"));

    public void OnClickBookAsset()
    {
        // Looks only at the first book and takes its first resource of the asset-book type; no
        // contents, no books or no match all end as null.
        var resource = obj_contents?.bookList.FirstOrDefault()?.resourceList.FirstOrDefault(r => r.resourceType == PemiLumoText.RESOURCE_ASSETBOOK);
        if (resource == null)
        {
            Debug.Log("RequestTest : fetch the contents first");
            return;
        }
        _ = Requests.BookAssetExecute(resource.url);
    }

    public void OnClickSaveReading()
    {
        string? bookSno = obj_contents?.bookList.FirstOrDefault()?.bookSno;
        if (bookSno == null)
        {
            Debug.Log("RequestTest : fetch the contents first");
            return;
        }
        _ = Requests.SaveBookReadingExecute(bookSno, MainEnumType.EStoryBookType.LISTEN);
    }

    public void OnClickReadList() => _ = Requests.SearchBookReadingListExecute();
}

using Container.InfoSystem;
using Container.PlatformSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Web;

namespace Container.NetworkSystem;

/// <summary>Sends one API request with the headers of its kind and gives back the answer's body text.</summary>
public static class ServiceRequest
{
    public const string COLLECTION_SNO = WireHeaders.COLLECTION;

    /// <summary>
    /// Longest time one request may take, connection to last byte; a server that accepts and never answers then
    /// ends as a transport failure instead of holding its caller for ever.
    /// </summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The answer body, or null when offline (the network popup is shown) or when the transport failed.
    /// An HTTP error status still gives its body, so the server's envelope reaches the handler.
    /// </summary>
    public static async Task<string?> ServiceAsync(string url, string request, RequestType type)
    {
        var answer = await SendAsync(url, request, type);
        return answer?.Body;
    }

    /// <summary>Like <see cref="ServiceAsync"/>, keeping the answer's headers too.</summary>
    internal static async Task<ServiceAnswer?> SendAsync(string url, string request, RequestType type)
    {
        Debug.Log("ServiceAsync url : " + url);
        if (!(AppSettingManager.Instance?.IsConnectedWiFi() ?? false))
        {
            PopupManager.Instance?.ShowNetworkErrorPopup(null);
            return null;
        }
        if (await ServerReadiness.WaitAsync(RequestTimeout) is { } notReady)
        {
            Debug.Log(notReady);
            return null;
        }
        using var web = new WebRequest(url) { Timeout = RequestTimeout };
        if (!string.IsNullOrEmpty(request)) web.SetBody(request);
        return await requestCommon(web, type);
    }

    internal static async Task<ServiceAnswer?> requestCommon(WebRequest web, RequestType type)
    {
        web.Method = type.Method();
        createHeader(type, web);
        await web.SendAsync();
        if (web.Outcome != WebRequestOutcome.Completed)
        {
            Debug.Log(web.Error ?? "request failed");
            return null;
        }
        return new ServiceAnswer(web.Text, web.StatusCode, web.ResponseHeaders);
    }

    public static void createHeader(RequestType type, WebRequest web)
    {
        web.SetRequestHeader(WireHeaders.CONTENT_TYPE, WireHeaders.JSON);
        web.SetRequestHeader(WireHeaders.ACCEPT, WireHeaders.JSON);
        if (type.CarriesSession())
        {
            var platform = PlatformManager.Instance;
            web.SetRequestHeader(WireHeaders.AUTHORIZATION, UserInfoManager.Instance?.AccessToken ?? "");
            web.SetRequestHeader(WireHeaders.DEVICE_SN, platform?.getMacAddress() ?? WireHeaders.UNKNOWN_DEVICE);
            web.SetRequestHeader(WireHeaders.APP_VER, platform?.getAppVersion(AppInfo.Identifier) ?? "");
        }
        web.SetRequestHeader(WireHeaders.COLLECTION_SNO, COLLECTION_SNO);
    }
}

/// <summary>An answer that arrived: body text, HTTP status and headers.</summary>
internal sealed record ServiceAnswer(string Body, int StatusCode, IReadOnlyDictionary<string, string> Headers);

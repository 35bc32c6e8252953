using PemiLumo.Engine;
using PemiLumo.Engine.Web;

namespace Container.WebViewSystem;

/// <summary>Wraps the current web view: opens a page with a script run after every load, goes back, closes.</summary>
public sealed class WebViewController
{
    /// <summary>Makes the view for a page; Chromium unless the launcher or a test says otherwise.</summary>
    public static Func<IWebView?> ViewFactory { get; set; } = DefaultView;

    IWebView? webView;
    Action<IWebView, string>? onMessage;
    Action<IWebView, int>? onKeyCode;
    public string? mJavaScriptCode;

    /// <summary>The open view, or null.</summary>
    public IWebView? Current => webView;

    static IWebView? DefaultView() => ChromiumLocator.Find() == null ? null : new ChromiumWebView();

    /// <summary>Opens the page in a fresh view; false when no embedded view can be made on this machine.</summary>
    public bool LoadWebUrl(string url, string javascriptCode)
    {
        CloseView();
        var view = ViewFactory();
        if (view == null) return false;
        webView = view;
        mJavaScriptCode = javascriptCode;
        view.ScriptAfterLoad = javascriptCode;
        view.LoadFinished += loaded => Debug.Log("WebView load finished : " + loaded);
        view.MessageReceived += m => { if (webView == view) onMessage?.Invoke(view, m); };
        view.KeyCodeReceived += k => { if (webView == view) onKeyCode?.Invoke(view, k); };
        view.Closed += () => { if (webView == view) { webView = null; Closed?.Invoke(); } };
        _ = OpenAsync(view, url);
        return true;
    }

    /// <summary>The view went away without the app closing it (the user closed its window, or the browser died).</summary>
    public event Action? Closed;

    async Task OpenAsync(IWebView view, string url)
    {
        try
        {
            await view.OpenAsync(url);
        }
        catch (Exception e) when (e is DevToolsException or TimeoutException or IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Debug.Log("WebView open failed : " + e.Message);
            if (webView == view) webView = null;
            Closed?.Invoke();
        }
    }

    public async Task<bool> Back()
    {
        if (webView == null) return false;
        try { return await webView.BackAsync(); }
        catch (DevToolsException) { return false; }
    }

    public void addJavascriptCode(string javascript)
    {
        mJavaScriptCode = javascript;
        if (webView != null) webView.ScriptAfterLoad = javascript;
    }

    public void addOnRecivedMessage(Action<IWebView, string> handler) => onMessage = handler;

    public void addOnRecivedKeyCode(Action<IWebView, int> handler) => onKeyCode = handler;

    public void Close() => CloseView();

    void CloseView()
    {
        var view = webView;
        webView = null;
        if (view != null) _ = view.DisposeAsync().AsTask();
    }
}

namespace PemiLumo.Engine.Web;

/// <summary>
/// A web page shown to the user outside the app's window. Events are raised on the
/// synchronization context that was current when the view was opened (the main thread in the app).
/// </summary>
public interface IWebView : IAsyncDisposable
{
    /// <summary>Script run in the page after every completed load, successful or not.</summary>
    string? ScriptAfterLoad { get; set; }

    bool IsOpen { get; }

    /// <summary>A page finished loading: its address.</summary>
    event Action<string>? LoadFinished;

    /// <summary>A page sent a message through the bridge: the message path ("close", "back", …).</summary>
    event Action<string>? MessageReceived;

    /// <summary>A key the app cares about was pressed in the page: <see cref="WebViewBridge.BackKeyCode"/> for Escape.</summary>
    event Action<int>? KeyCodeReceived;

    /// <summary>The view went away, by <see cref="CloseAsync"/> or because the user or the browser ended it.</summary>
    event Action? Closed;

    Task OpenAsync(string url);

    /// <summary>The address of the page shown now.</summary>
    Task<string> GetUrlAsync();

    /// <summary>Goes one page back; false when there is no page to go back to.</summary>
    Task<bool> BackAsync();

    Task CloseAsync();
}

/*
 * Opens a web address in an embedded web view over a backdrop, or in the system browser when the
 * load is refused. The controller is made on the first LoadUrl and kept for later ones. Page
 * messages and key codes come back through the two handlers, which end in Close or a step back.
 * The backdrop has to follow the view: LoadUrl raises it, while the browser fallback, Close and
 * the controller's Closed event lower it.
 */
using Container.PlatformSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Web;
using Container.NetworkSystem;

namespace Container.WebViewSystem;

/// <summary>Shows the membership pages in a web view over a full-screen backdrop, and closes them on "close", "back" or the back key.</summary>
public sealed class WebviewManager : Component
{
    public static WebviewManager? Instance { get; private set; }

    public const string OPEN_IN_BROWSER_TOAST = "이 컴퓨터에서는 앱 안에서 페이지를 열 수 없어 브라우저로 열었어요.";

    /// <summary>Wires the page's close button to the app's close message.</summary>
    public const string addJavaScriptCode =
        "(function(){var b=document.getElementsByClassName('btn_close')[0];if(b){b.addEventListener('click',function(){location.href='"
        + BridgeNames.SCHEME + "://" + BridgeNames.CLOSE + "';});}})();";

    WebViewController? controller;
    public GameObject? background;

    public bool IsOpen => controller?.Current != null;
    public WebViewController? Controller => controller;

    protected override void Awake()
    {
        Instance = this;
        // Profiles of pages an earlier run could not close (it was killed) go now, off the main thread.
        _ = Task.Run(() => ChromiumProfile.RemoveStale());
    }

    protected override void OnDestroy()
    {
        controller?.Close();
        // Cleared only while it still points here, so a manager that has since taken the slot
        // keeps it.
        if (Instance == this) Instance = null;
    }

    public void LoadUrl(string url)
    {
        background?.SetActive(true);
        controller ??= NewController();
        if (!controller.LoadWebUrl(url, addJavaScriptCode))
        {
            background?.SetActive(false);
            Debug.Log("No embedded web view; opening in the system browser : " + url);
            SystemBrowser.Open(url);
            PlatformManager.Instance?.ShowToastMessage(OPEN_IN_BROWSER_TOAST);
            return;
        }
        controller.addOnRecivedMessage(OnReceivedMessage);
        controller.addOnRecivedKeyCode(OnReceivedKeyCode);
    }

    WebViewController NewController()
    {
        var c = new WebViewController();
        // Lowers the backdrop also when the view ends without a call to this class's Close.
        c.Closed += () => background?.SetActive(false);
        return c;
    }

    public void OnReceivedMessage(IWebView view, string message)
    {
        Debug.Log("OnReceivedMessage: " + message);
        switch (message)
        {
            case BridgeNames.CLOSE:
                Close();
                break;
            case BridgeNames.BACK:
                _ = BackOrClose();
                break;
        }
    }

    async Task BackOrClose()
    {
        // A false result from Back closes the view, as does having no controller.
        if (controller == null || !await controller.Back()) Close();
    }

    /// <summary>
    /// The back key closes at once, whereas the page's "back" message first tries to step back.
    /// </summary>
    public void OnReceivedKeyCode(IWebView view, int keyCode)
    {
        Debug.Log("OnReceivedKeyCode: " + keyCode);
        if (keyCode == WebViewBridge.BackKeyCode) Close();
    }

    public void Close()
    {
        background?.SetActive(false);
        controller?.Close();
    }
}

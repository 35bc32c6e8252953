namespace Container.NetworkSystem;

/// <summary>How the membership pages talk to the app's web view: a reserved address scheme, a global function, two messages.</summary>
public static class BridgeNames
{
    /// <summary>Navigating to "pemilumo://close" sends "close".</summary>
    public const string SCHEME = "pemilumo";
    /// <summary>The global function the web view installs in every page.</summary>
    public const string FUNCTION = "pemilumoBridge";
    /// <summary>The global object whose postMessage the web view installs in every page.</summary>
    public const string APP_OBJECT = "pemilumoApp";

    public const string CLOSE = "close";
    public const string BACK = "back";
}

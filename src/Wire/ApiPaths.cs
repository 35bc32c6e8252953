namespace Container.NetworkSystem;

/// <summary>The server's addresses, as paths under its origin.</summary>
public static class ApiPaths
{
    public const string API_VERSION = "/api";

    public const string AUTH = API_VERSION + "/auth";
    public const string LOGIN = AUTH + "/login";
    public const string LOGOUT = AUTH + "/logout";
    public const string REFRESH = AUTH + "/refresh";

    /// <summary>Followed by "/" + book serial + "/" + activity.</summary>
    public const string SAVE_BOOK_READING = API_VERSION + "/user/record/reading";
    public const string SEARCH_BOOK_READING_LIST = SAVE_BOOK_READING + "/list";

    /// <summary>Followed by the OS code.</summary>
    public const string COMMON_ASSET = API_VERSION + "/contents/collection/";
    /// <summary>Followed by book serial + "/" + resource kind.</summary>
    public const string BOOK_ASSET = API_VERSION + "/contents/resource/";
    /// <summary>Followed by the OS code.</summary>
    public const string INIT = API_VERSION + "/app/init/";

    /// <summary>The membership bridge script the membership pages load.</summary>
    public const string LISTENER = API_VERSION + "/assets/js/membershipAppBridge.js";

    /// <summary>The membership web pages, under the membership site.</summary>
    public const string MEMBERSHIP = "/openapi/membership";
    public const string SEARCH_ID_PAGE = MEMBERSHIP + "/login/idSearch.html";
    public const string RESET_PWD_PAGE = MEMBERSHIP + "/login/pwReset.html";
    public const string JOIN_PARENTS_PAGE = MEMBERSHIP + "/signup/terms.html";
    public const string INTEGRATED_USER_PAGE = MEMBERSHIP + "/signup/integrationStart.html";

    /// <summary>The store page of an app: followed by its identifier.</summary>
    public const string STORE = "/store/";

    /// <summary>The app's identifier: its store page is <see cref="STORE"/> + this, its version header names it.</summary>
    public const string APP_IDENTIFIER = "com.pemilumo.app";
}

using System.Globalization;

namespace Container.NetworkSystem;

/// <summary>
/// Every server address. The hosts come from the deployment the launcher sets with <see cref="Deploy"/>;
/// the composed addresses are built from the production values at that moment.
/// </summary>
public static class PemiLumoURI
{
    const string LISTENER_PATH = ApiPaths.LISTENER;
    const string SERVICE_NO = "qamdu";

    static ServerDeployment? deployment;

    public const string API_VERSION = ApiPaths.API_VERSION;

    public static string URI_DOMAIN_PROD => Current.ProdApiBase;
    public static string URI_DOMAIN_DEV => Current.DevApiBase;
    public static string MEMBERSHIP_SITE => Current.MembershipSite;
    public static string LISTENER_PROD => URI_DOMAIN_PROD + LISTENER_PATH;
    public static string LISTENER_DEV => URI_DOMAIN_DEV + LISTENER_PATH;

    /// <summary>The API base in use.</summary>
    public static string URI_DOMAIN { get; private set; } = "";
    public static string LISTENER_URL { get; private set; } = "";

    public static string LOGIN_URI { get; private set; } = "";
    public static string LOGOUT_URI { get; private set; } = "";
    public static string REFRESH_URI { get; private set; } = "";
    public static string SAVEBOOKREADING_URI { get; private set; } = "";
    public static string SEARCHBOOKREADINGLIST_URI { get; private set; } = "";
    public static string COMMONASSET_URI { get; private set; } = "";
    public static string BOOKASSET_URI { get; private set; } = "";
    public static string INIT_URI { get; private set; } = "";
    public static string URI_SEARCH_ID { get; private set; } = "";
    public static string URI_RESET_PWD { get; private set; } = "";
    public static string URI_JOIN_PARENTS { get; private set; } = "";
    /// <summary>Format with the member's name ({0}) and ID ({1}) through <see cref="IntegratedUserUrl"/>.</summary>
    public static string URI_INTEGRATED_USER { get; private set; } = "";

    public static bool IsDeployed => deployment != null;

    static ServerDeployment Current =>
        deployment ?? throw new InvalidOperationException("Server addresses are not set: the launcher must call PemiLumoURI.Deploy first.");

    /// <summary>Sets the hosts and builds every composed address from the production values.</summary>
    public static void Deploy(ServerDeployment hosts)
    {
        deployment = hosts ?? throw new ArgumentNullException(nameof(hosts));
        URI_DOMAIN = hosts.ProdApiBase;
        LISTENER_URL = LISTENER_PROD;
        string b = URI_DOMAIN;
        string m = hosts.MembershipSite;
        LOGIN_URI = b + ApiPaths.LOGIN;
        LOGOUT_URI = b + ApiPaths.LOGOUT;
        REFRESH_URI = b + ApiPaths.REFRESH;
        SAVEBOOKREADING_URI = b + ApiPaths.SAVE_BOOK_READING;
        SEARCHBOOKREADINGLIST_URI = b + ApiPaths.SEARCH_BOOK_READING_LIST;
        COMMONASSET_URI = b + ApiPaths.COMMON_ASSET;
        BOOKASSET_URI = b + ApiPaths.BOOK_ASSET;
        INIT_URI = b + ApiPaths.INIT;
        URI_SEARCH_ID = m + ApiPaths.SEARCH_ID_PAGE + "?listenerUrl=" + LISTENER_URL + "&serviceNo=" + SERVICE_NO;
        URI_RESET_PWD = m + ApiPaths.RESET_PWD_PAGE + "?listenerUrl=" + LISTENER_URL + "&serviceNo=" + SERVICE_NO;
        URI_JOIN_PARENTS = m + ApiPaths.JOIN_PARENTS_PAGE + "?listenerUrl=" + LISTENER_URL + "&serviceNo=" + SERVICE_NO + "&signType=new&certUIType=SELF";
        URI_INTEGRATED_USER = m + ApiPaths.INTEGRATED_USER_PAGE + "?usernm={0}&userid={1}&listenerUrl=" + LISTENER_URL + "&serviceNo=" + SERVICE_NO;
    }

    /// <summary>Points <see cref="URI_DOMAIN"/> and <see cref="LISTENER_URL"/> at one server; the composed addresses stay as built.</summary>
    public static void SetServerTypeURI(ServerType type)
    {
        switch (type)
        {
            case ServerType.Prod:
                URI_DOMAIN = URI_DOMAIN_PROD;
                LISTENER_URL = LISTENER_PROD;
                break;
            case ServerType.Dev:
                URI_DOMAIN = URI_DOMAIN_DEV;
                LISTENER_URL = LISTENER_DEV;
                break;
        }
    }

    /// <summary>Where a newer version of the app is offered, for the app's identifier.</summary>
    public static string StorePageUrl(string identifier) => MEMBERSHIP_SITE + ApiPaths.STORE + Uri.EscapeDataString(identifier ?? "");

    /// <summary>The membership-integration page for a member, name and ID percent-encoded.</summary>
    public static string IntegratedUserUrl(string name, string id) =>
        string.Format(CultureInfo.InvariantCulture, URI_INTEGRATED_USER, Uri.EscapeDataString(name ?? ""), Uri.EscapeDataString(id ?? ""));
}

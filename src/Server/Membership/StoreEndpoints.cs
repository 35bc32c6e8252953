/*
 * Answers one GET route with a self-contained HTML page built from the app versions in the server
 * settings. The route compares the identifier, VersionsBody turns each version into a section, and
 * the private Page helper adds the headers for both the found and the not-found answer.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Hosting;
using static PemiLumo.Server.Membership.Html;
using static PemiLumo.Server.Membership.MembershipPage;

namespace PemiLumo.Server.Membership;

/// <summary>
/// The app's store page, opened in the system browser by the update popup: the newest version of each platform
/// the server announces in app init, and how a family gets it.
/// </summary>
public static class StoreEndpoints
{
    public const string StorePrefix = ApiPaths.STORE;

    /// <summary>
    /// The identifier must match exactly, case included; anything else gets the 404 page.
    /// </summary>
    public static void MapStoreEndpoints(this IEndpointRouteBuilder app) =>
        app.MapGet(StorePrefix + "{identifier}", (HttpContext c, string identifier, ServerSettings settings) =>
            identifier == settings.AppIdentifier
                ? Page(c, "페미루모 새 버전", VersionsBody(settings.EffectiveAppVersions), StatusCodes.Status200OK)
                : Page(c, "안내", Notice("찾는 앱이 없어요. 주소를 다시 확인해 주세요."), StatusCodes.Status404NotFound));

    /// <summary>
    /// A blank message leaves out its paragraph, and any AvailableYn other than "Y" adds the
    /// unavailable notice. With no versions, only the update instructions remain.
    /// </summary>
    static string VersionsBody(IReadOnlyList<AppVersionSettings> versions) =>
        string.Concat(versions.Select(v => $"""
            <h2>페미루모의 옛날이야기 {E(v.Version)}</h2>
            <p class="hint">{E(PlatformName(v.OsType))} · 출시일 {E(v.ReleaseDate)}</p>
            {(string.IsNullOrWhiteSpace(v.Message) ? "" : $"<p>{E(v.Message)}</p>")}
            {(v.AvailableYn == "Y" ? "" : Notice("지금은 받을 수 없는 버전이에요."))}
            """))
        + """
            <h2>업데이트 방법</h2>
            <p>프로그램을 받은 폴더에서 새 버전을 받은 뒤 <b>scripts/run</b> 으로 다시 시작하면 새 버전이 열려요.
            책과 녹음, 로그인 정보는 그대로 남아 있어요.</p>
            """;

    /// <summary>
    /// An OS code without a case here is shown as it stands.
    /// </summary>
    static string PlatformName(string osType) => osType switch
    {
        AppInitCodes.AOS => "데스크톱·안드로이드",
        AppInitCodes.IOS => "iOS",
        _ => osType,
    };

    /// <summary>
    /// The policy permits inline styles and nothing else, so a script or image added to these pages
    /// would be blocked until it is allowed here.
    /// </summary>
    static ContentHttpResult Page(HttpContext context, string title, string body, int status)
        => PageAnswer(context, Render(title, body, inApp: false), status, "no-cache",
            "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'");
}

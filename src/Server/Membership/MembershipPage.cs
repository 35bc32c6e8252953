/*
 * Builds the HTML of the membership pages as strings and wraps a finished page in a response with
 * its headers. Callers put a body together from Field, Notice and Hidden, pass it to Render for
 * the frame, styles and scripts, and hand the result to PageAnswer. The small helpers escape the
 * text they are given, while Render inserts the body as it stands, so markup written by hand must
 * escape its own values with E.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using static PemiLumo.Server.Membership.Html;

namespace PemiLumo.Server.Membership;

/// <summary>The shared frame of the membership pages: warm colours, a back and a close button, the bridge script.</summary>
public static class MembershipPage
{
    /// <summary>A page for the app's web view, with Korean form messages; <paramref name="inApp"/> false drops the
    /// bridge's buttons and the scripts (pages the system browser opens, where nothing listens for them).</summary>
    public static string Render(string title, string body, bool inApp = true) => $$"""
        <!DOCTYPE html>
        <html lang="ko">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{E(title)}} - 페미루모의 옛날이야기</title>
        <style>
        {{Style}}
        </style>
        </head>
        <body>
        <header class="bar">
          {{(inApp ? "<button type=\"button\" class=\"btn_back\" data-bridge=\"back\" aria-label=\"뒤로\">‹</button>" : "")}}
          <h1>{{E(title)}}</h1>
          {{(inApp ? "<button type=\"button\" class=\"btn_close\" aria-label=\"닫기\">✕</button>" : "")}}
        </header>
        <main class="card">
        {{body}}
        </main>
        {{(inApp ? $"<script src=\"{FormMessages.Path}\"></script><script src=\"{MembershipEndpoints.BridgeScriptPath}\"></script>" : "")}}
        </body>
        </html>
        """;

    /// <summary>A rendered page as the answer, never framed, with its caching and content policy.</summary>
    public static ContentHttpResult PageAnswer(HttpContext context, string page, int status, string cacheControl, string contentSecurityPolicy)
    {
        // Headers are set here, before the returned result is executed and starts the response.
        // The page was rendered earlier, as an argument, so these assignments replace cache and
        // frame headers that creating an antiforgery token may have set.
        context.Response.Headers.CacheControl = cacheControl;
        // Repeats for browsers that go by this header what frame-ancestors 'none' says in the
        // policy Page passes.
        context.Response.Headers["X-Frame-Options"] = "DENY";
        // The policy has to fit what Render emits: an inline style element, and scripts loaded by
        // address from this origin.
        context.Response.Headers["Content-Security-Policy"] = contentSecurityPolicy;
        // The charset is named because Html.E leaves Korean letters as they are instead of turning
        // them into character references.
        return TypedResults.Content(page, "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>
    /// Returns only the page text; status and headers still have to come from PageAnswer. Render's
    /// default applies, so the bridge script that makes the button work is included.
    /// </summary>
    public static string ErrorPage(string message) => Render("안내", $"""
        <p class="notice error">{E(message)}</p>
        <p><button type="button" class="primary" data-bridge="back">이전 화면으로</button></p>
        """);

    /// <summary>A labelled text input; the value is escaped, password fields never get one back.</summary>
    public static string Field(string name, string label, string type = "text", string? value = null, string extra = "") => $"""
        <label for="{name}">{E(label)}</label>
        <input id="{name}" name="{name}" type="{type}" maxlength="256" {(type == "password" ? "" : $"value=\"{E(value)}\"")} {extra}>
        """;

    /// <summary>
    /// Null or empty gives no markup at all, so forms can pass their problem unconditionally. The
    /// message is escaped, so tags in it would show as text. With error false the class is just
    /// "notice", which the styles colour green instead of red.
    /// </summary>
    public static string Notice(string? message, bool error = true) =>
        string.IsNullOrEmpty(message) ? "" : $"<p class=\"notice{(error ? " error" : "")}\" role=\"alert\">{E(message)}</p>";

    /// <summary>
    /// Both parts are escaped for the double-quoted attributes they sit in, so a quote in the value
    /// cannot end the attribute early.
    /// </summary>
    public static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{E(name)}\" value=\"{E(value)}\">";

    /// <summary>
    /// Not an interpolated string, so the CSS braces need no doubling; Render inserts it whole. The
    /// class names are shared with the markup in the forms, so renaming one here means changing it
    /// there too.
    /// </summary>
    const string Style = """
        * { box-sizing: border-box; }
        body { margin: 0; font-family: "NanumGothic", "Noto Sans KR", sans-serif; background: #fff4e0; color: #4a3426; }
        .bar { display: flex; align-items: center; gap: 12px; padding: 12px 16px; background: #ffb65c; color: #fff; }
        .bar h1 { flex: 1; margin: 0; font-size: 22px; text-align: center; }
        .bar button { width: 44px; height: 44px; border: none; border-radius: 22px; background: #fff; color: #e07b20;
                      font-size: 22px; cursor: pointer; }
        .card { max-width: 480px; margin: 24px auto; padding: 24px; background: #fffdf8; border-radius: 24px;
                box-shadow: 0 6px 18px rgba(160, 100, 40, .18); }
        label { display: block; margin: 14px 0 6px; font-weight: bold; }
        input[type=text], input[type=password], input[type=email] { width: 100%; padding: 12px 14px; font-size: 17px;
                      border: 2px solid #f3c98b; border-radius: 14px; background: #fff; }
        input:focus { outline: none; border-color: #ff9a3c; }
        input[type=checkbox] { width: 22px; height: 22px; accent-color: #ff8f3c; }
        .hint { margin: 4px 2px 0; font-size: 13px; color: #8a6a52; }
        .check { display: flex; align-items: center; gap: 8px; margin: 10px 0; font-weight: normal; }
        .terms { max-height: 140px; overflow: auto; padding: 10px 12px; background: #fff7ea; border-radius: 12px; font-size: 14px; }
        .primary { display: block; width: 100%; margin-top: 22px; padding: 14px; font-size: 19px; font-weight: bold; color: #fff;
                   background: #ff8f3c; border: none; border-radius: 28px; cursor: pointer; }
        .notice { padding: 12px 14px; border-radius: 12px; background: #e6f6df; color: #2f5d22; }
        .notice.error { background: #ffe3dc; color: #9b2c14; }
        .ids { font-size: 20px; font-weight: bold; letter-spacing: 1px; }
        """;
}

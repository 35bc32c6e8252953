/*
 * Serves the sign-up and integration pages, the two scripts the pages load, and the helpers that
 * read a posted form and answer with a page. A GET renders an empty or prefilled form holding an
 * antiforgery token. Its POST goes through ReadFormAsync, which yields either the form or a
 * finished refusal page, then through the checks, and only then to the account service or store. A
 * failed check renders the same form again with a message and a matching status code. Nothing is
 * kept between requests here: the posted fields, the query and the antiforgery cookie carry what
 * the next step needs.
 */
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Api;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using static PemiLumo.Server.Membership.Html;
using static PemiLumo.Server.Membership.MembershipPage;

namespace PemiLumo.Server.Membership;

/// <summary>
/// The membership web site: ID search, password reset, parent sign-up and membership integration, server-rendered
/// Korean pages that work on the same accounts as the app's login.
/// </summary>
public static class MembershipEndpoints
{
    /// <summary>
    /// FormMessages.Path is built on this prefix, so changing it moves that script's route and its
    /// script tag together.
    /// </summary>
    public const string SitePrefix = ApiPaths.MEMBERSHIP;
    /// <summary>
    /// Used both for the route below and for the script tag in MembershipPage.Render, so the two
    /// cannot drift apart.
    /// </summary>
    public const string BridgeScriptPath = ApiPaths.LISTENER;
    public const string IdSearchPath = ApiPaths.SEARCH_ID_PAGE;
    public const string PwResetPath = ApiPaths.RESET_PWD_PAGE;
    public const string SignUpPath = ApiPaths.JOIN_PARENTS_PAGE;
    public const string IntegrationPath = ApiPaths.INTEGRATED_USER_PAGE;

    /// <summary>
    /// The forms carry no action attribute and so post back to the address they were opened at;
    /// each page's GET and POST must therefore share one path.
    /// </summary>
    public static void MapMembershipEndpoints(this IEndpointRouteBuilder app)
    {
        // Served as a separate resource because the policy set in Page allows scripts from this
        // origin only; the same code inlined in a page would not run.
        app.MapGet(BridgeScriptPath, () => TypedResults.Text(BridgeScript.Source, "text/javascript; charset=utf-8"));
        app.MapGet(FormMessages.Path, () => TypedResults.Text(FormMessages.Source, "text/javascript; charset=utf-8"));
        app.MapRecoveryPages();
        app.MapGet(SignUpPath, (HttpContext c, IAntiforgery af) => Page(c, "학부모 회원가입", SignUpForm(c, af, null, new SignUpValues())));
        app.MapPost(SignUpPath, SignUpAsync);
        // Both query values are nullable so that the page also opens without them; a missing one
        // becomes an empty field instead of a 400 from parameter binding.
        app.MapGet(IntegrationPath, (HttpContext c, IAntiforgery af, string? usernm, string? userid) =>
            Page(c, "통합 회원 전환", IntegrationForm(c, af, null, usernm ?? "", userid ?? "")));
        app.MapPost(IntegrationPath, IntegrationAsync);
    }

    /// <summary>
    /// The body must be finished HTML, since Render escapes the title but not the body. Inline
    /// styles are allowed because Render puts its CSS in a style element, and no-store keeps pages
    /// with tokens and typed values out of caches.
    /// </summary>
    internal static ContentHttpResult Page(HttpContext context, string title, string body, int status = StatusCodes.Status200OK)
        => PageAnswer(context, Render(title, body), status, "no-store",
            "default-src 'self'; style-src 'self' 'unsafe-inline'; script-src 'self'; form-action 'self'; frame-ancestors 'none'");

    /// <summary>
    /// GetAndStoreTokens may add a cookie to the response, so this has to run before the response
    /// starts. The hidden field and that cookie are checked as a pair when the form comes back.
    /// </summary>
    internal static string Token(HttpContext context, IAntiforgery antiforgery)
    {
        var tokens = antiforgery.GetAndStoreTokens(context);
        return Hidden(tokens.FormFieldName, tokens.RequestToken!);
    }

    /// <summary>The posted form after its antiforgery token checked out; null (and a page in <paramref name="refused"/>) otherwise.</summary>
    internal static async Task<(IFormCollection? Form, ContentHttpResult? Refused)> ReadFormAsync(
        HttpContext context, IAntiforgery antiforgery, LoginLimits limits)
    {
        // The address limit comes first, so a refused client costs neither form parsing nor a
        // token check. A non-null result means refused.
        if (await limits.TryAddressAsync(ClientAddress.Of(context), context.RequestAborted) is not null)
            return (null, Page(context, "안내", ErrorBody("시도가 너무 많아요. 잠시 후 다시 시도해 주세요."), StatusCodes.Status429TooManyRequests));
        // Checked before the form is touched, because ReadFormAsync throws on a body of another
        // content type.
        if (!context.Request.HasFormContentType)
            return (null, Page(context, "안내", ErrorBody("양식으로 보낸 요청이 아니에요."), StatusCodes.Status400BadRequest));
        try
        {
            await antiforgery.ValidateRequestAsync(context);
        }
        catch (AntiforgeryValidationException)
        {
            return (null, Page(context, "안내", ErrorBody("보안 확인에 실패했어요. 페이지를 다시 열어 주세요."), StatusCodes.Status400BadRequest));
        }
        // If the token check already parsed the form, this returns that parsed form; the body is
        // not read twice.
        return (await context.Request.ReadFormAsync(context.RequestAborted), null);
    }

    /// <summary>
    /// The message is plain text, escaped by Notice. The button works through its data-bridge
    /// attribute, which the bridge script wires up.
    /// </summary>
    internal static string ErrorBody(string message) => Notice(message) + "<p><button type=\"button\" class=\"primary\" data-bridge=\"back\">이전 화면으로</button></p>";

    /// <summary>
    /// A missing field gives an empty string, so callers need no null checks. Longer input is cut
    /// to the 256 characters that Field also sets as maxlength: 300 posted characters come back as
    /// the first 256.
    /// </summary>
    internal static string Value(IFormCollection form, string name)
    {
        var value = form[name].ToString();
        return value.Length > 256 ? value[..256] : value;
    }

    // Parent sign-up

    sealed record SignUpValues(string Id = "", string Name = "", string Email = "", bool Terms = false, bool Privacy = false);

    /// <summary>
    /// Values typed before are filled in again, except the passwords, which SignUpValues does not
    /// carry. A null problem leaves the notice out.
    /// </summary>
    static string SignUpForm(HttpContext c, IAntiforgery af, string? problem, SignUpValues v) => $"""
        <p>페미루모의 옛날이야기를 함께할 학부모 회원으로 가입해요.</p>
        {Notice(problem)}
        <form method="post">
        {Token(c, af)}
        <div class="terms">
        <p><b>서비스 이용약관</b>: 회원은 아이와 함께 그림책 콘텐츠를 이용하며, 계정 정보를 다른 사람과 나누지 않아요.</p>
        <p><b>개인정보 수집·이용</b>: 아이디, 이름, 이메일 주소를 회원 확인과 아이디·비밀번호 찾기에만 써요.</p>
        </div>
        <label class="check"><input type="checkbox" name="agreeTerms" value="Y" {(v.Terms ? "checked" : "")}> 서비스 이용약관에 동의해요. (필수)</label>
        <label class="check"><input type="checkbox" name="agreePrivacy" value="Y" {(v.Privacy ? "checked" : "")}> 개인정보 수집·이용에 동의해요. (필수)</label>
        {Field("userid", "아이디", value: v.Id, extra: "required autocomplete=\"username\"")}
        <p class="hint">영문 소문자로 시작하는 4~20자 (영문 소문자, 숫자, 밑줄)</p>
        {Field("pw", "비밀번호", "password", extra: "required autocomplete=\"new-password\"")}
        <p class="hint">8~64자, 글자와 숫자를 함께 써 주세요.</p>
        {Field("pw2", "비밀번호 확인", "password", extra: "required autocomplete=\"new-password\"")}
        {Field("name", "보호자 이름", value: v.Name, extra: "required autocomplete=\"name\"")}
        {Field("email", "이메일", "email", v.Email, "required autocomplete=\"email\"")}
        <button type="submit" class="primary">가입하기</button>
        </form>
        """;

    static async Task<ContentHttpResult> SignUpAsync(HttpContext c, IAntiforgery af, LoginLimits limits, AccountService accounts)
    {
        // Exactly one of the two is set, which is why refused can be returned without a null check
        // of its own.
        var (form, refused) = await ReadFormAsync(c, af, limits);
        if (form is null)
            return refused!;
        // A browser sends nothing for an unticked checkbox, so Value gives an empty string and the
        // agreement counts as false.
        var values = new SignUpValues(Value(form, "userid").Trim(), Value(form, "name").Trim(), Value(form, "email").Trim(),
            Value(form, "agreeTerms") == "Y", Value(form, "agreePrivacy") == "Y");
        // Unlike the other fields the password is not trimmed, so spaces at its ends count as part
        // of it.
        var pw = Value(form, "pw");
        // The chain stops at the first message: with an unticked agreement and a bad ID, only the
        // agreement is reported, and the ID message follows on the next try.
        var problem = (values.Terms && values.Privacy ? null : "필수 약관에 모두 동의해 주세요.")
                      ?? MembershipRules.CheckId(values.Id)
                      ?? MembershipRules.CheckPassword(pw, Value(form, "pw2"))
                      ?? MembershipRules.CheckName(values.Name)
                      ?? MembershipRules.CheckEmail(values.Email);
        if (problem is not null)
            return Page(c, "학부모 회원가입", SignUpForm(c, af, problem, values), StatusCodes.Status400BadRequest);
        // Null is answered as an ID already in use, with 409 and the form still filled in.
        var account = await accounts.CreateParentAsync(values.Id, pw, values.Name, values.Email, "", "", c.RequestAborted);
        if (account is null)
            return Page(c, "학부모 회원가입", SignUpForm(c, af, "이미 쓰고 있는 아이디예요. 다른 아이디를 입력해 주세요.", values),
                StatusCodes.Status409Conflict);
        // The name and ID come from user input and go straight into HTML here, hence the E calls.
        return Page(c, "학부모 회원가입", $"""
            <p class="notice" role="status">{E(account.Name)}님, 가입을 축하해요! 아이디 <b>{E(account.LoginId)}</b>로 로그인할 수 있어요.</p>
            <button type="button" class="primary btn_login" data-bridge="close">로그인하러 가기</button>
            """);
    }

    // Membership integration

    static string IntegrationForm(HttpContext c, IAntiforgery af, string? problem, string name, string id) => $"""
        <p>{(name.Length > 0 ? $"{E(name)}님, " : "")}지금 쓰는 계정을 통합 학부모 회원 계정으로 전환해요.</p>
        {Notice(problem)}
        <form method="post">
        {Token(c, af)}
        {Field("userid", "아이디", value: id, extra: "required autocomplete=\"username\"")}
        {Field("pw", "비밀번호", "password", extra: "required autocomplete=\"current-password\"")}
        <label class="check"><input type="checkbox" name="agreeTerms" value="Y"> 통합 회원 이용약관에 동의해요. (필수)</label>
        <button type="submit" class="primary">통합 회원으로 전환</button>
        </form>
        """;

    /// <summary>
    /// The name arrives in the query, not in the form: posting to the page's own address keeps the
    /// query string, so usernm survives each failed try.
    /// </summary>
    static async Task<ContentHttpResult> IntegrationAsync(HttpContext c, IAntiforgery af, LoginLimits limits,
        AccountService accounts, IServerStore store, string? usernm)
    {
        var (form, refused) = await ReadFormAsync(c, af, limits);
        if (form is null)
            return refused!;
        var id = Value(form, "userid").Trim();
        var name = usernm ?? "";
        if (Value(form, "agreeTerms") != "Y")
            return Page(c, "통합 회원 전환", IntegrationForm(c, af, "통합 회원 이용약관에 동의해 주세요.", name, id), StatusCodes.Status400BadRequest);
        var address = ClientAddress.Of(c);
        // Asked before VerifyAsync, so a blocked try never reaches the password check.
        if (await limits.TryCheckAsync(id, address, c.RequestAborted) is not null)
            return Page(c, "통합 회원 전환", IntegrationForm(c, af, "비밀번호를 너무 많이 틀렸어요. 잠시 후 다시 시도해 주세요.", name, id),
                StatusCodes.Status429TooManyRequests);
        var account = await accounts.VerifyAsync(id, Value(form, "pw"), c.RequestAborted);
        if (account is null)
            return Page(c, "통합 회원 전환", IntegrationForm(c, af, "아이디 혹은 비밀번호가 일치하지 않아요.", name, id),
                StatusCodes.Status401Unauthorized);
        // Reported as soon as the password proves right, before the account type is looked at: a
        // non-parent account with the right password still counts as a success for the limits.
        await limits.SucceededAsync(id, address, c.RequestAborted);
        if (account.Type != AccountType.Parent)
            return Page(c, "통합 회원 전환", IntegrationForm(c, af, "학부모 계정만 통합 회원으로 전환할 수 있어요.", name, id),
                StatusCodes.Status403Forbidden);
        // An account that is already integrated skips the write but gets the same page, so sending
        // the form twice does no harm.
        if (!account.Integrated)
            await store.SetIntegratedAsync(account.Sno, c.RequestAborted);
        return Page(c, "통합 회원 전환", $"""
            <p class="notice" role="status">{E(account.Name)}님의 계정이 통합 학부모 회원 계정이 됐어요. 다시 로그인해 주세요.</p>
            <button type="button" class="primary btn_login" data-bridge="close">로그인하러 가기</button>
            """);
    }
}

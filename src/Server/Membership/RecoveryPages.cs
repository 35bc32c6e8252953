/*
 * Serves two form flows on the membership site, each with a GET that shows a form and a POST on
 * the same path that handles it. The ID search finishes in one POST, while the password reset
 * takes two, told apart by the hidden step field: the first mails a code, the second spends it and
 * stores the new password. Nothing is kept in this class between the two; the ID travels back in
 * the form, and ResetCodes issues and checks the code by the account's Sno. Both POST handlers
 * read the form through ReadFormAsync, then check the fields, and only then touch the store, the
 * mail limit and the mailer.
 */
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Mail;
using static PemiLumo.Server.Membership.Html;
using static PemiLumo.Server.Membership.MembershipEndpoints;
using static PemiLumo.Server.Membership.MembershipPage;

namespace PemiLumo.Server.Membership;

/// <summary>
/// ID search and password reset. Both send what they find to the account's own e-mail and answer the same whether or
/// not an account matched, so the pages tell a stranger nothing; a new password needs the one-time code from that mail.
/// </summary>
public static class RecoveryPages
{
    const string IdTitle = "아이디 찾기";
    const string ResetTitle = "비밀번호 재설정";
    /// <summary>
    /// Goes to TryMailAsync together with MailsPerWindow: 3 mails in 15 minutes for one key. The ID
    /// search keys by typed address and the reset by account Sno, with different prefixes, so
    /// neither counts under the other's key.
    /// </summary>
    static readonly TimeSpan MailWindow = TimeSpan.FromMinutes(15);
    const int MailsPerWindow = 3;

    /// <summary>
    /// The forms have no action attribute, so the browser posts back to the address it loaded; the
    /// GET and POST of a flow must therefore share one path.
    /// </summary>
    public static void MapRecoveryPages(this IEndpointRouteBuilder app)
    {
        app.MapGet(IdSearchPath, (HttpContext c, IAntiforgery af, Mailer mailer) => Page(c, IdTitle, IdSearchForm(c, af, mailer, null, "", "")));
        app.MapPost(IdSearchPath, IdSearchAsync);
        app.MapGet(PwResetPath, (HttpContext c, IAntiforgery af, Mailer mailer) => Page(c, ResetTitle, RequestForm(c, af, mailer, null, "", "", "")));
        app.MapPost(PwResetPath, PwResetAsync);
    }

    /// <summary>Where the mail went when the server has no relay, so the person at this computer can open it.</summary>
    static string OutboxNote(Mailer mailer) => mailer.HasRelay ? "" : $"""
        <p class="hint outbox">이 서버에는 메일 서버가 설정되어 있지 않아, 메일은 이 컴퓨터의 폴더에 파일(.eml)로 저장돼요:
        <b>{E(mailer.OutboxFolder)}</b></p>
        """;

    // ID search

    static string IdSearchForm(HttpContext c, IAntiforgery af, Mailer mailer, string? problem, string name, string email) => $"""
        <p>가입할 때 입력한 이름과 이메일 주소를 적으면, 그 이메일로 아이디를 보내 드려요.</p>
        {Notice(problem)}
        <form method="post">
        {Token(c, af)}
        {Field("name", "이름", value: name, extra: "required autocomplete=\"name\"")}
        {Field("email", "이메일", "email", email, "required autocomplete=\"email\"")}
        <button type="submit" class="primary">아이디 받기</button>
        </form>
        {OutboxNote(mailer)}
        """;

    static async Task<ContentHttpResult> IdSearchAsync(HttpContext c, IAntiforgery af, LoginLimits limits, IServerStore store, Mailer mailer)
    {
        var (form, refused) = await ReadFormAsync(c, af, limits);
        // A null form means ReadFormAsync has already prepared the answer in refused, which has to
        // go back unchanged.
        if (form is null)
            return refused!;
        var name = Value(form, "name").Trim();
        var email = Value(form, "email").Trim();
        // The first failing check wins, so the visitor sees one problem at a time, with the typed
        // values put back in the form.
        var problem = MembershipRules.CheckName(name) ?? MembershipRules.CheckEmail(email);
        if (problem is not null)
            return Page(c, IdTitle, IdSearchForm(c, af, mailer, problem, name, email), StatusCodes.Status400BadRequest);
        var found = await store.FindAccountsByContactAsync(name, email, c.RequestAborted);
        if (found.Count > 0 && await limits.TryMailAsync("id:" + email.ToLowerInvariant(), MailsPerWindow, MailWindow, c.RequestAborted) is null)
            mailer.Send(name, found[0].Email, "[페미루모] 아이디 안내", $"""
                {name}님, 페미루모의 옛날이야기 아이디를 알려 드려요.

                {string.Join("\n", found.Select(a => "아이디: " + a.LoginId))}

                아이디를 찾은 적이 없다면 이 메일은 무시해 주세요.
                """);
        // Reached with a match, without one and when the mail limit is hit, so the text must not
        // depend on found.
        return Page(c, IdTitle, $"""
            <p class="notice" role="status">입력한 이름과 이메일이 회원 정보와 맞으면, 그 이메일로 아이디를 보냈어요.
            메일이 오지 않으면 입력한 정보를 다시 확인해 주세요.</p>
            {OutboxNote(mailer)}
            <button type="button" class="primary btn_login" data-bridge="close">로그인하러 가기</button>
            """);
    }

    // Password reset: a code to the account's e-mail, then the code and the new password.

    static string RequestForm(HttpContext c, IAntiforgery af, Mailer mailer, string? problem, string id, string name, string email) => $"""
        <p>아이디, 이름, 이메일 주소가 회원 정보와 맞으면, 가입한 이메일로 8자리 확인 코드를 보내 드려요.</p>
        {Notice(problem)}
        <form method="post">
        {Token(c, af)}
        <input type="hidden" name="step" value="request">
        {Field("userid", "아이디", value: id, extra: "required autocomplete=\"username\"")}
        {Field("name", "이름", value: name, extra: "required")}
        {Field("email", "이메일", "email", email, "required")}
        <button type="submit" class="primary">확인 코드 받기</button>
        </form>
        {OutboxNote(mailer)}
        """;

    /// <summary>
    /// Shown after a code request and again after a failed confirmation, with the ID filled in and
    /// the code left empty. The cast drops part minutes: a lifetime of 90 seconds is shown as 1.
    /// </summary>
    static string ConfirmForm(HttpContext c, IAntiforgery af, Mailer mailer, string? problem, string id, ServerSettings settings) => $"""
        <p class="notice" role="status">회원 정보가 맞으면 가입한 이메일로 8자리 확인 코드를 보냈어요.
        {(int)settings.ResetCodeLifetime.TotalMinutes}분 안에 코드와 새 비밀번호를 입력해 주세요.</p>
        {Notice(problem)}
        <form method="post">
        {Token(c, af)}
        <input type="hidden" name="step" value="confirm">
        {Field("userid", "아이디", value: id, extra: "required autocomplete=\"username\"")}
        {Field("code", "확인 코드", value: "", extra: "required inputmode=\"numeric\" autocomplete=\"one-time-code\"")}
        {Field("pw", "새 비밀번호", "password", extra: "required autocomplete=\"new-password\"")}
        {Field("pw2", "새 비밀번호 확인", "password", extra: "required autocomplete=\"new-password\"")}
        <button type="submit" class="primary">비밀번호 바꾸기</button>
        </form>
        {OutboxNote(mailer)}
        """;

    static async Task<ContentHttpResult> PwResetAsync(HttpContext c, IAntiforgery af, LoginLimits limits, IServerStore store,
        AccountService accounts, ResetCodes codes, Mailer mailer, ServerSettings settings)
    {
        var (form, refused) = await ReadFormAsync(c, af, limits);
        if (form is null)
            return refused!;
        var id = Value(form, "userid").Trim();
        // Any step other than "confirm" counts as a request for a code.
        if (Value(form, "step") != "confirm")
            return await RequestCodeAsync(c, af, limits, store, codes, mailer, settings, form, id);

        var pw = Value(form, "pw");
        // Checked before the code is tried, so a mistyped confirmation does not cost the visitor
        // the one-time code. Unlike the ID, the password is not trimmed.
        var problem = MembershipRules.CheckPassword(pw, Value(form, "pw2"));
        if (problem is not null)
            return Page(c, ResetTitle, ConfirmForm(c, af, mailer, problem, id, settings), StatusCodes.Status400BadRequest);
        var account = await store.FindAccountAsync(id, c.RequestAborted);
        // An unknown ID and a wrong or expired code give the same message, so the answer does not
        // show which IDs exist. TryUseAsync runs only when there is an account.
        if (account is null || !await codes.TryUseAsync(account.Sno, Value(form, "code"), c.RequestAborted))
            return Page(c, ResetTitle, ConfirmForm(c, af, mailer, "확인 코드가 맞지 않거나 시간이 지났어요. 코드를 다시 받아 주세요.", id, settings),
                StatusCodes.Status400BadRequest);
        // The password changes before the sessions are revoked; the other way round, a login with
        // the old password made in between would stay active.
        await accounts.SetPasswordAsync(account.Sno, pw, c.RequestAborted);
        // A new password ends every login made with the old one.
        foreach (var session in await store.ActiveSessionsAsync(account.Sno, settings.Clock.GetUtcNow(), c.RequestAborted))
            await store.RevokeSessionAsync(session.Id, RevokeReason.Logout, c.RequestAborted);
        return Page(c, ResetTitle, """
            <p class="notice" role="status">새 비밀번호로 바꿨어요. 새 비밀번호로 로그인해 주세요.</p>
            <button type="button" class="primary btn_login" data-bridge="close">로그인하러 가기</button>
            """);
    }

    /// <summary>
    /// First step of the reset; id arrives already trimmed from PwResetAsync.
    /// </summary>
    static async Task<ContentHttpResult> RequestCodeAsync(HttpContext c, IAntiforgery af, LoginLimits limits, IServerStore store,
        ResetCodes codes, Mailer mailer, ServerSettings settings, IFormCollection form, string id)
    {
        var name = Value(form, "name").Trim();
        var email = Value(form, "email").Trim();
        var problem = (id.Length == 0 ? "아이디를 입력해 주세요." : null) ?? MembershipRules.CheckName(name) ?? MembershipRules.CheckEmail(email);
        if (problem is not null)
            return Page(c, ResetTitle, RequestForm(c, af, mailer, problem, id, name, email), StatusCodes.Status400BadRequest);
        var account = await store.FindAccountAsync(id, c.RequestAborted);
        // ID, name and e-mail must all belong to one account; the name is compared exactly, the
        // e-mail without regard to case. The mail limit comes last, so wrong details use up none
        // of the account's allowance, and no code is issued unless its mail may go out.
        if (account is not null && account.Name == name && string.Equals(account.Email, email, StringComparison.OrdinalIgnoreCase)
            && await limits.TryMailAsync("reset:" + account.Sno, MailsPerWindow, MailWindow, c.RequestAborted) is null)
        {
            var code = await codes.IssueAsync(account.Sno, c.RequestAborted);
            mailer.Send(account.Name, account.Email, "[페미루모] 비밀번호 재설정 확인 코드", $"""
                {account.Name}님, 비밀번호를 새로 정하려면 아래 확인 코드를 입력해 주세요.

                확인 코드: {code}

                이 코드는 {(int)settings.ResetCodeLifetime.TotalMinutes}분 동안 한 번만 쓸 수 있어요.
                비밀번호 재설정을 요청하지 않았다면 이 메일은 무시해 주세요. 비밀번호는 바뀌지 않아요.
                """);
        }
        // The code form follows even when nothing matched or the limit was reached, which is why
        // its notice says "if" the details are right.
        return Page(c, ResetTitle, ConfirmForm(c, af, mailer, null, id, settings));
    }
}

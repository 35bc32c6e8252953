/*
 * Tests finding a login ID and resetting a password by mail, end to end. A form post makes the
 * server send mail, the test picks it up from a real SMTP relay or from the outbox folder, and the
 * code in it goes back through the confirm step. Whether a password changed is then judged by
 * logging in through the app's API. Relay, server and clock are shared by the tests of a class, so
 * each test makes its own member and waits for mail to that address.
 */
using System.Net;
using System.Text.RegularExpressions;
using MimeKit;
using PemiLumo.Server.Hosting;
using PemiLumo.Server.Mail;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>A server whose mail goes to a real SMTP server the fixture starts.</summary>
public sealed class MailRelayFixture : ServerFixture
{
    /// <summary>
    /// Filled by PrepareContent, which has to run before MakeSettings, since the settings need the
    /// relay's port.
    /// </summary>
    public SmtpRelay Relay { get; private set; } = null!;

#pragma warning disable CA2000 // disposed with the fixture (DisposeAsync below)
    /// <summary>
    /// The override is synchronous, so it blocks until the relay has started.
    /// </summary>
    protected override void PrepareContent() =>
        Relay = SmtpRelay.StartAsync(Path.Combine(Root, "smtp")).GetAwaiter().GetResult();
#pragma warning restore CA2000

    protected override ServerSettings MakeSettings()
    {
        var settings = base.MakeSettings();
        settings.Mail = new MailSettings { Host = "127.0.0.1", Port = Relay.Port, Security = "none" };
        // The tests log in many times from the same address, some with wrong passwords on purpose,
        // and would otherwise run into the limit on attempts.
        settings.LoginAttemptsPerAddress = 1000;
        return settings;
    }

    public override async Task DisposeAsync()
    {
        // The server goes first, so the relay is still there while the server shuts down.
        await base.DisposeAsync();
        await Relay.DisposeAsync();
    }
}

public sealed partial class RecoveryTests(MailRelayFixture fx) : IClassFixture<MailRelayFixture>
{
    const string Query = "?listenerUrl=http://127.0.0.1/api/assets/js/membershipAppBridge.js&serviceNo=qamdu";
    const string IdSearch = "/openapi/membership/login/idSearch.html" + Query;
    const string PwReset = "/openapi/membership/login/pwReset.html" + Query;

    MembershipBrowser Browser() => new(fx.NewHttp(cookies: true));

    /// <summary>
    /// A random ID makes the address unique as well, which lets a test tell its own mail from the
    /// others in the shared relay.
    /// </summary>
    async Task<(string Id, string Email)> NewMemberAsync(string name = "박비번")
    {
        var id = "r" + Guid.NewGuid().ToString("N")[..10];
        var email = id + "@mail.kr";
        await fx.CreateAccountAsync(new Auth.NewAccountRequest(id, "bookworm42", name, email, "PARENT"));
        return (id, email);
    }

    /// <summary>
    /// Gives an empty string when the mail has no text or no code, so a missing code shows up in
    /// the test that uses it.
    /// </summary>
    static string CodeIn(MimeMessage mail) => CodePattern().Match(mail.TextBody ?? "").Groups[1].Value;

    /// <summary>
    /// Posts the second step of the reset form; the step field is what tells it from the request
    /// for a code.
    /// </summary>
    Task<(HttpStatusCode Status, string Html)> ConfirmAsync(MembershipBrowser browser, string id, string code, string pw = "newpass99") =>
        browser.SubmitAsync(PwReset, new() { ["step"] = "confirm", ["userid"] = id, ["code"] = code, ["pw"] = pw, ["pw2"] = pw });

    [Fact]
    public async Task Knowing_a_parents_id_name_and_email_no_longer_sets_a_new_password()
    {
        var (id, email) = await NewMemberAsync();
        var attacker = Browser();

        // The whole old reset form, new password included, as an attacker would post it.
        var (status, html) = await attacker.SubmitAsync(PwReset, new()
        { ["userid"] = id, ["name"] = "박비번", ["email"] = email, ["pw"] = "stolen999", ["pw2"] = "stolen999" });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("확인 코드를 보냈어요", html);
        // The new password sent along with the request must have no effect: asking for a code
        // changes nothing in the account.
        Assert.Equal("1000", (await fx.NewClient().LoginAsync(id, "stolen999")).Code);

        // Guessing the code: every wrong try counts, and after five the mailed code is dead too.
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await ConfirmAsync(attacker, id, (12345670 + i).ToString(), "stolen999")).Status);
        // The mail is read after the five wrong tries, so the right code is now tried as the
        // sixth.
        var mailed = CodeIn(await fx.Relay.WaitForMailAsync(email, "확인 코드"));
        Assert.Equal(HttpStatusCode.BadRequest, (await ConfirmAsync(attacker, id, mailed, "stolen999")).Status);
        Assert.Equal("1000", (await fx.NewClient().LoginAsync(id, "stolen999")).Code);
        // The old password still works, so neither the request nor the failed tries locked the
        // owner out.
        Assert.Equal("0", (await fx.NewClient().LoginAsync(id, "bookworm42")).Code);
    }

    [Fact]
    public async Task The_code_from_the_mail_sets_the_new_password_once_and_ends_open_sessions()
    {
        var (id, email) = await NewMemberAsync();
        var app = fx.NewClient();
        // Opens a session before the reset, whose token is tried again afterwards.
        await app.LoginAsync(id, "bookworm42");
        var browser = Browser();

        await browser.SubmitAsync(PwReset, new() { ["userid"] = id, ["name"] = "박비번", ["email"] = email });
        var mail = await fx.Relay.WaitForMailAsync(email, "확인 코드");
        var code = CodeIn(mail);
        Assert.Matches("^[0-9]{8}$", code);

        var (status, html) = await ConfirmAsync(browser, id, code);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("새 비밀번호로 바꿨어요", html);
        // The session was open before the password changed, so 9001 here means the reset ended it.
        Assert.Equal("9001", (await app.PostAsync("/api/user/record/reading/list")).Code);
        Assert.Equal("1000", (await fx.NewClient().LoginAsync(id, "bookworm42")).Code);
        Assert.Equal("0", (await fx.NewClient().LoginAsync(id, "newpass99")).Code);
        // Sends the used code again with another password, which must be refused although its
        // fifteen minutes are not over.
        Assert.Equal(HttpStatusCode.BadRequest, (await ConfirmAsync(browser, id, code, "again1234")).Status);
    }

    [Fact]
    public async Task A_code_is_dead_after_fifteen_minutes_and_a_newer_code_replaces_it()
    {
        var (id, email) = await NewMemberAsync();
        var browser = Browser();
        await browser.SubmitAsync(PwReset, new() { ["userid"] = id, ["name"] = "박비번", ["email"] = email });
        var first = CodeIn(await fx.Relay.WaitForMailAsync(email, "확인 코드"));

        // Moves the server's clock rather than waiting. 16 minutes is just past the limit of 15,
        // and the clock stays ahead for later tests of this class.
        fx.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.BadRequest, (await ConfirmAsync(browser, id, first)).Status);

        await browser.SubmitAsync(PwReset, new() { ["userid"] = id, ["name"] = "박비번", ["email"] = email });
        // Mail with the first code is still in the relay, so the condition skips it and waits for
        // a different one.
        var second = CodeIn(await fx.Relay.WaitForMailAsync(email, "확인 코드", m => CodeIn(m) != first));
        await browser.SubmitAsync(PwReset, new() { ["userid"] = id, ["name"] = "박비번", ["email"] = email });
        var third = CodeIn(await fx.Relay.WaitForMailAsync(email, "확인 코드", m => CodeIn(m) != first && CodeIn(m) != second));
        // The second code has not run out, as the clock has not been moved since; it is refused
        // because the third replaced it.
        Assert.Equal(HttpStatusCode.BadRequest, (await ConfirmAsync(browser, id, second)).Status);
        Assert.Equal(HttpStatusCode.OK, (await ConfirmAsync(browser, id, third)).Status);
    }

    public static TheoryData<string> Forms => new() { "id search", "reset" };

    [Theory, MemberData(nameof(Forms))]
    public async Task The_answer_is_the_same_whether_or_not_an_account_matches(string form)
    {
        var (id, email) = await NewMemberAsync("이찾기");
        // Both calls send the same email, and for the reset the same ID, so the name alone decides
        // whether an account matches. Each call uses a new browser, so nothing carries over from
        // the first.
        async Task<(HttpStatusCode, string)> SubmitAsync(string name) =>
            form == "reset"
                ? await Browser().SubmitAsync(PwReset, new() { ["userid"] = id, ["name"] = name, ["email"] = email })
                : await Browser().SubmitAsync(IdSearch, new() { ["name"] = name, ["email"] = email });

        var (matchStatus, matchHtml) = await SubmitAsync("이찾기");
        var (otherStatus, otherHtml) = await SubmitAsync("없는이");

        Assert.Equal(matchStatus, otherStatus);
        // The antiforgery token differs from page to page, so it is cut out before the pages are
        // compared.
        Assert.Equal(Tokenless(matchHtml), Tokenless(otherHtml));
        var mail = await fx.Relay.WaitForMailAsync(email, form == "reset" ? "확인 코드" : "아이디");
        if (form == "id search")
        {
            Assert.Contains("아이디: " + id, mail.TextBody ?? "");
            // The ID goes out by mail alone; a page that showed it would give it to anyone who
            // knows the name and email.
            Assert.DoesNotContain(id, matchHtml);
        }
        // Two forms were posted but one mail exists, so the name that did not match sent nothing.
        Assert.Single(fx.Relay.All(), m => m.To.Mailboxes.Any(a => a.Address == email));
    }

    static string Tokenless(string html) => TokenValue().Replace(html, "");

    /// <summary>
    /// The group takes exactly eight digits after the label, which is the part CodeIn returns.
    /// </summary>
    [GeneratedRegex("확인 코드: ([0-9]{8})")]
    private static partial Regex CodePattern();

    [GeneratedRegex("name=\"__af\" value=\"[^\"]*\"")]
    private static partial Regex TokenValue();
}

/// <summary>No relay configured, as the embedded server runs: mail lands in the outbox and the page says where.</summary>
public sealed class OutboxTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Follows a whole reset without SMTP: the page names the folder, the mail appears there as a
    /// file, and its code sets the new password.
    /// </summary>
    [Fact]
    public async Task Without_a_relay_the_mail_is_an_eml_file_in_the_outbox_that_the_page_names()
    {
        var id = "o" + Guid.NewGuid().ToString("N")[..10];
        var email = id + "@mail.kr";
        await fx.CreateAccountAsync(new Auth.NewAccountRequest(id, "bookworm42", "오메일", email, "PARENT"));
        var browser = new MembershipBrowser(fx.NewHttp(cookies: true));
        var outbox = Path.Combine(fx.DataFolder, Mailer.OutboxFolderName);

        var (_, page) = await browser.GetAsync("/openapi/membership/login/pwReset.html");
        Assert.Contains(outbox, page);
        var (_, html) = await browser.SubmitAsync("/openapi/membership/login/pwReset.html",
            new() { ["userid"] = id, ["name"] = "오메일", ["email"] = email });
        Assert.Contains(outbox, html);

        // Waits for the file, since it need not be there yet when the page has been answered.
        var mail = await MailFolder.WaitForAsync(outbox, email, "확인 코드");
        // The fixture belongs to this class and this is its one test, so a second file would mean
        // the mail was written twice.
        var file = Assert.Single(Directory.GetFiles(outbox, "*.eml"));
        // The mail holds a working reset code, so the file must be open to its owner alone (0600),
        // and so must the folder (0700).
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(outbox));
        var code = Regex.Match(mail.TextBody ?? "", "확인 코드: ([0-9]{8})").Groups[1].Value;
        var (status, _) = await browser.SubmitAsync("/openapi/membership/login/pwReset.html",
            new() { ["step"] = "confirm", ["userid"] = id, ["code"] = code, ["pw"] = "newpass99", ["pw2"] = "newpass99" });
        Assert.Equal(HttpStatusCode.OK, status);
        // Logging in with the new password shows that the code from the file was accepted and the
        // change stored.
        Assert.Equal("0", (await fx.NewClient().LoginAsync(id, "newpass99")).Code);
    }
}

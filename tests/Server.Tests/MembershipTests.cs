/*
 * Drives the membership web pages as a browser would and checks the outcome through the app's
 * login API. Sign-up and integration tests load a page, post its form with the antiforgery token,
 * and then log in as the app to see whether an account really exists or changed. The server
 * fixture is shared by the whole class, so tests that need an account make their own random login
 * ID. Answer code 0 means the login worked, 1000 that it was refused, and 1006 that the account is
 * not yet integrated. The bridge script is run for real in Node against a small imitation of a
 * page.
 */
using System.Diagnostics;
using System.Net;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class MembershipTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    const string Query = "?listenerUrl=http://127.0.0.1/api/assets/js/membershipAppBridge.js&serviceNo=qamdu";
    const string SignUp = "/openapi/membership/signup/terms.html" + Query + "&signType=new&certUIType=SELF";
    const string IdSearch = "/openapi/membership/login/idSearch.html" + Query;
    const string PwReset = "/openapi/membership/login/pwReset.html" + Query;

#pragma warning disable CA2000 // the fixture disposes the clients it makes
    /// <summary>
    /// Each call gives a browser with cookies of its own. A test that loads a page and posts it in
    /// several steps has to keep one browser, so that cookies and form token stay together.
    /// </summary>
    MembershipBrowser Browser() => new(fx.NewHttp(cookies: true));
#pragma warning restore CA2000

    /// <summary>
    /// Gives 13 characters, a letter and 12 hex digits, which passes the login ID rule and does not
    /// collide with other tests on the shared server.
    /// </summary>
    static string NewId() => "u" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// A form that is valid as it stands, so a test that spoils one field knows that field caused
    /// the refusal.
    /// </summary>
    static Dictionary<string, string> SignUpFields(string id, string name = "김보호", string email = "kim@example.com") => new()
    {
        ["agreeTerms"] = "Y", ["agreePrivacy"] = "Y", ["userid"] = id, ["pw"] = "bookworm42", ["pw2"] = "bookworm42",
        ["name"] = name, ["email"] = email,
    };

    [Theory]
    [InlineData(SignUp)]
    [InlineData(IdSearch)]
    [InlineData(PwReset)]
    [InlineData("/openapi/membership/signup/integrationStart.html?usernm=%ED%99%8D&userid=hong&listenerUrl=x&serviceNo=qamdu")]
    public async Task Every_page_has_a_close_button_the_bridge_script_and_a_token_form(string path)
    {
        var (status, html) = await Browser().GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<html lang=\"ko\">", html);
        Assert.Contains("class=\"btn_close\"", html);
        Assert.Contains("<script src=\"/api/assets/js/membershipAppBridge.js\"></script>", html);
        // The value must be at least 20 characters long, so an empty or cut-off token fails here.
        Assert.Matches("<input type=\"hidden\" name=\"__af\" value=\"[^\"]{20,}\">", html);
    }

    [Theory]
    [InlineData("/store/com.pemilumo.app", HttpStatusCode.OK, "페미루모의 옛날이야기 1.0.0")]
    [InlineData("/store/kr.other.app", HttpStatusCode.NotFound, "찾는 앱이 없어요")]
    [InlineData("/store/%3Cscript%3E", HttpStatusCode.NotFound, "찾는 앱이 없어요")]
    public async Task The_store_page_announces_the_version_for_the_app_alone(string path, HttpStatusCode expected, string text)
    {
        var (status, html) = await Browser().GetAsync(path);

        Assert.Equal(expected, status);
        Assert.Contains(text, html);
        // The page is checked to carry no script and no close button, unlike the membership pages.
        // This also covers the third row, whose path decodes to a script tag that must not show up
        // in the answer.
        Assert.DoesNotContain("<script", html);
        Assert.DoesNotContain("btn_close", html);
    }

    [Fact]
    public async Task Sign_up_creates_an_account_that_logs_in_to_the_app()
    {
        var id = NewId();
        var (status, html) = await Browser().SubmitAsync(SignUp, SignUpFields(id));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("가입을 축하해요", html);
        // Logging in through the API proves that the account was stored, which the congratulation
        // page alone does not.
        var login = await fx.NewClient().LoginAsync(id, "bookworm42");
        Assert.Equal("0", login.Code);
        Assert.Equal("김보호", login.Str("zelvo", "name"));
        Assert.Equal("PARENT", login.Str("user", "type"));
    }

    public static TheoryData<string, string, string, HttpStatusCode, string> BadSignUps => new()
    {
        // field, value, (second field), expected status, expected message part
        { "agreePrivacy", "", "", HttpStatusCode.BadRequest, "필수 약관" },
        { "userid", "X!", "", HttpStatusCode.BadRequest, "아이디는" },
        { "pw2", "different1", "", HttpStatusCode.BadRequest, "비밀번호 확인" },
        { "pw", "short1", "pw2", HttpStatusCode.BadRequest, "8~64자" },
        { "email", "not-an-email", "", HttpStatusCode.BadRequest, "이메일" },
        { "userid", "pemilumo", "", HttpStatusCode.Conflict, "이미 쓰고 있는 아이디" },
    };

    [Theory, MemberData(nameof(BadSignUps))]
    public async Task Bad_sign_ups_explain_why_and_create_nothing(string field, string value, string alsoField, HttpStatusCode expected, string message)
    {
        var id = NewId();
        var fields = SignUpFields(id);
        // Overwrites one valid value. For the row with "short1" the same text also goes into pw2,
        // since otherwise the two passwords would differ and the length rule might not be what
        // refused the form.
        fields[field] = value;
        if (alsoField.Length > 0)
            fields[alsoField] = value;

        var (status, html) = await Browser().SubmitAsync(SignUp, fields);

        Assert.Equal(expected, status);
        Assert.Contains(message, html);
        // The form may come back with the user's input in it, but the typed password must not be
        // part of the page.
        Assert.DoesNotContain("bookworm42", html);
        // When the ID itself was the bad value, that ID is the one to try. The taken ID "pemilumo"
        // is left out, because an account exists there already and a refused login would not show
        // whether a new one was made.
        var loginId = field == "userid" ? value : id;
        if (loginId != "pemilumo")
            Assert.Equal("1000", (await fx.NewClient().LoginAsync(loginId, fields["pw"])).Code);
    }

    [Fact]
    public async Task A_form_posted_without_its_antiforgery_token_is_refused()
    {
        var id = NewId();
        // All fields are valid here, so the missing token is the one reason left for the refusal.
        var (status, html) = await Browser().SubmitAsync(SignUp, SignUpFields(id), withToken: false);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("class=\"btn_close\"", html);
        Assert.Equal("1000", (await fx.NewClient().LoginAsync(id, "bookworm42")).Code);
    }

    [Fact]
    public async Task Echoed_input_is_html_escaped()
    {
        const string evil = "<script>alert(1)</script>\"'";
        // The bad email makes the server refuse the form and show it again, and that is when the
        // name is echoed.
        var fields = SignUpFields(NewId(), name: evil, email: "bad");
        var (_, html) = await Browser().SubmitAsync(SignUp, fields);
        Assert.DoesNotContain("<script>alert(1)", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;&quot;&#x27;", html);

        // Decoded, the name is a bold tag and the ID starts with a quote and an angle bracket,
        // which would end the input's value attribute if it were written unescaped.
        var (_, page) = await Browser().GetAsync(
            "/openapi/membership/signup/integrationStart.html?usernm=%3Cb%3Ex%3C%2Fb%3E&userid=%22%3E%3Cimg%20src%3Dx%3E&serviceNo=qamdu");
        Assert.DoesNotContain("<b>x</b>", page);
        Assert.DoesNotContain("\"><img", page);
    }

    [Fact]
    public async Task Integration_turns_a_not_integrated_account_into_one_that_logs_in()
    {
        var id = NewId();
        // Integrated: false is what makes the right password answer 1006 rather than 0 below.
        await fx.CreateAccountAsync(new NewAccountRequest(id, "oldmember1", "최통합", id + "@x.kr", "PARENT", Integrated: false));
        var first = await fx.NewClient().LoginAsync(id, "oldmember1");
        Assert.Equal("1006", first.Code);

        // The app fills the address from the 1006 answer's member name and ID.
        var path = "/openapi/membership/signup/integrationStart.html?usernm=" + Uri.EscapeDataString(first.Str("zelvo", "name"))
                   + "&userid=" + Uri.EscapeDataString(first.Str("zelvo", "id")) + "&listenerUrl=x&serviceNo=qamdu";
        // One browser is kept for loading the page and for both posts.
        var browser = Browser();
        var (_, page) = await browser.GetAsync(path);
        Assert.Contains("최통합님", page);
        Assert.Contains($"value=\"{id}\"", page);

        // A wrong password must leave the account as it was, so the app's login still answers 1006
        // afterwards.
        var bad = await browser.SubmitAsync(path, new() { ["userid"] = id, ["pw"] = "wrong", ["agreeTerms"] = "Y" });
        Assert.Equal(HttpStatusCode.Unauthorized, bad.Status);
        Assert.Equal("1006", (await fx.NewClient().LoginAsync(id, "oldmember1")).Code);

        var ok = await browser.SubmitAsync(path, new() { ["userid"] = id, ["pw"] = "oldmember1", ["agreeTerms"] = "Y" });
        Assert.Equal(HttpStatusCode.OK, ok.Status);
        // The same ID and password that gave 1006 at the start now give 0, so the form changed the
        // account's state and not its password.
        Assert.Equal("0", (await fx.NewClient().LoginAsync(id, "oldmember1")).Code);
    }

    [Theory]
    [InlineData(true, "close", "binding:close")]
    [InlineData(true, "back", "binding:back")]
    [InlineData(false, "close", "location:pemilumo://close")]
    [InlineData(false, "back", "location:pemilumo://back")]
    public async Task Bridge_script_sends_close_and_back_through_the_binding_or_the_scheme(bool binding, string button, string expected)
    {
        using var http = fx.NewHttp();
        using var response = await http.GetAsync("/api/assets/js/membershipAppBridge.js");
        Assert.Equal("text/javascript", response.Content.Headers.ContentType?.MediaType);
        var script = await response.Content.ReadAsStringAsync();

        // A minimal page: one element of class btn_close and one data-bridge="back", clicked after the script wires them.
        var harness = $$"""
            const handlers = {};
            function element(name, attr) {
              return { getAttribute: a => attr[a], addEventListener: (t, f) => { handlers[name] = f; } };
            }
            const close = element('close', {}), back = element('back', { 'data-bridge': 'back' });
            globalThis.document = {
              readyState: 'complete',
              getElementsByClassName: c => c === 'btn_close' ? [close] : [],
              querySelectorAll: q => q === '[data-bridge]' ? [back] : [],
            };
            globalThis.window = globalThis;
            window.location = { set href(v) { console.log('location:' + v); } };
            if ({{(binding ? "true" : "false")}}) { window.pemilumoBridge = m => console.log('binding:' + m); }
            {{script}}
            const target = '{{button}}' === 'close' ? close : back;
            handlers['{{button}}'].call(target, { preventDefault() {} });
            """;
        // The random name keeps the rows from overwriting each other's script in the fixture's
        // folder.
        var file = Path.Combine(fx.Root, $"bridge-{Guid.NewGuid():N}.js");
        await File.WriteAllTextAsync(file, harness);
        // Needs node on the PATH; otherwise Process.Start throws and the test fails.
        using var node = Process.Start(new ProcessStartInfo("node", [file]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Output is read to its end before the wait for exit, because node could block on a full
        // output pipe and never exit.
        var output = await node.StandardOutput.ReadToEndAsync();
        await node.WaitForExitAsync();

        // If the script throws, node exits with a code other than 0, and its error text becomes
        // the failure message.
        Assert.True(node.ExitCode == 0, await node.StandardError.ReadToEndAsync());
        // Comparing the whole output also shows that one route was taken: a script that used both
        // the binding and the location would print two lines.
        Assert.Equal(expected, output.Trim());
    }
}

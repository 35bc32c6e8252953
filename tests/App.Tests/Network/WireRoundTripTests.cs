/*
 * Runs the real server in the test process and reads its answers with the app's envelope types.
 * xUnit makes a new instance for each test, so InitializeAsync gives a test its own server, folder
 * and accounts. Accounts are created directly through AccountService, while the answers under test
 * travel over HTTP: Send builds the request with the app's headers, and Read parses the answer and
 * compares the text written back. The order of calls within a test matters, since a refresh
 * replaces the tokens and a saved reading changes the next list.
 */
using System.Text;
using Container.InfoSystem;
using Container.NetworkSystem;
using Microsoft.Extensions.DependencyInjection;
using PemiLumo.Desktop;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Hosting;

namespace PemiLumo.App.Tests.Network;

/// <summary>
/// Every login and content answer as the real server writes it, read with the app's own envelope types. Writing the
/// read record back with the app's mapping must give the server's bytes again: a member the app does not know, one
/// it expects and the server leaves out, a renamed member or a differently escaped text all break that.
/// </summary>
public sealed class WireRoundTripTests : IAsyncLifetime, IDisposable
{
    const string Password = "secret123";

    readonly string folder = Directory.CreateTempSubdirectory("pemilumo-wire-").FullName;
    readonly HttpClient http = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs, so tests can use it
    /// without a null check.
    /// </summary>
    EmbeddedServer server = null!;

    public async Task InitializeAsync()
    {
        // The low iteration count keeps password hashing quick. Rotation is switched on because
        // the login test expects a new refresh token in the answer's headers.
        var settings = new ServerSettings
        {
            DataFolder = folder,
            ContentFolder = ServerStartup.FindContentFolder(),
            Pbkdf2Iterations = 1000,
            RotateRefreshTokens = true,
        };
        settings.DemoAccount.Enabled = false;
        server = await EmbeddedServer.StartAsync(settings);
    }

    /// <summary>
    /// The server is stopped first, because it works in the folder that is deleted next.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(folder, true);
    }

    public void Dispose() => http.Dispose();

    [Fact]
    public async Task Login_answers_read_back_to_the_bytes_the_server_sent()
    {
        var accounts = server.Services.GetRequiredService<AccountService>();
        await accounts.CreateParentAsync("parent1", Password, "김보호", "parent1@example.com", "", "", CancellationToken.None);
        // The two flags are integrated, false here, and contract, true. The missing integration is
        // what gives the NotIntegratedUser answer below.
        await accounts.CreateAsync(new NewAccountRequest("solo1", Password, "이보호", "solo1@example.com", "PARENT", false, true), CancellationToken.None);

        // No one is logged in yet, so the request goes out without the session headers, as it does
        // from the app.
        var init = Read<RequestAppInitInfoResult>(await Send(HttpMethod.Post, ApiPaths.INIT + AppInitCodes.AOS, session: false));
        Assert.NotEmpty(init.resultData!.appVersionList);
        Assert.Contains(init.resultData.dayNight, new[] { AppInitCodes.DAY, AppInitCodes.NIGHT });

        var wrong = Read<RequestLoginResult>(await Send(HttpMethod.Post, ApiPaths.LOGIN, LoginBody("parent1", "wrong")));
        Assert.Equal(ResultCode.WrongIdPw, ResultCodeReader.Read(wrong.resultCode));
        // A wrong password carries no data at all, unlike the refusal after it, so a reader must
        // look at the code before it uses resultData.
        Assert.Null(wrong.resultData);

        // Not yet integrated: a failure that still carries the member's record for the integration page.
        var solo = Read<RequestLoginResult>(await Send(HttpMethod.Post, ApiPaths.LOGIN, LoginBody("solo1", Password)));
        Assert.Equal(ResultCode.NotIntegratedUser, ResultCodeReader.Read(solo.resultCode));
        Assert.Equal(("solo1", "이보호"), (solo.resultData!.zelvo.id, solo.resultData.zelvo.name));

        var login = Read<RequestLoginResult>(await Send(HttpMethod.Post, ApiPaths.LOGIN, LoginBody("parent1", Password)));
        var user = login.resultData!;
        Assert.Equal(ResultCode.Success, ResultCodeReader.Read(login.resultCode));
        Assert.NotEmpty(user.user.sno);
        Assert.NotEmpty(user.token.accessToken);
        Assert.NotEmpty(user.zelvo.zelvoSno);

        // The refresh token goes in the body while the access token it belongs to goes in the
        // Authorization header, so both have to come from the same login.
        var refreshBody = PemiLumoJson.ToJson(new RefreshRequestData(user.token.refreshToken));
        var refreshAnswer = await Send(HttpMethod.Post, ApiPaths.REFRESH, refreshBody, user.token.accessToken);
        var refresh = Read<RequestRefreshResult>(refreshAnswer);
        // In this envelope resultData is the new access token itself and not an object.
        Assert.NotEqual(user.token.accessToken, refresh.resultData);
        // The new refresh token is not in the body. It comes in a response header, which the round
        // trip in Read does not cover, so it is checked here.
        Assert.True(refreshAnswer.Headers.Contains(WireHeaders.REFRESH_TOKEN));

        // The refresh has replaced this token, so the server answers with the expired code
        // although its lifetime has not run out.
        var expired = Read<RequestCommonResult>(await Send(HttpMethod.Post, ApiPaths.SEARCH_BOOK_READING_LIST, token: user.token.accessToken));
        Assert.Equal(AsyncRequestManager.EXPIRED_TOKEN_CODE, expired.resultCode);

        // The logout has to use the token from the refresh, since the one from the login was just
        // refused.
        var logout = Read<RequestResult>(await Send(HttpMethod.Post, ApiPaths.LOGOUT, token: refresh.resultData));
        Assert.Equal(ResultCode.Success, ResultCodeReader.Read(logout.resultCode));
    }

    [Fact]
    public async Task Content_and_reading_answers_read_back_to_the_bytes_the_server_sent()
    {
        await server.Services.GetRequiredService<AccountService>()
            .CreateParentAsync("reader1", Password, "박보호", "reader1@example.com", "", "", CancellationToken.None);
        // The login goes through Read too, so its round trip is checked before the token is used
        // for the calls that follow.
        string token = Read<RequestLoginResult>(await Send(HttpMethod.Post, ApiPaths.LOGIN, LoginBody("reader1", Password)))
            .resultData!.token.accessToken;

        var collection = Read<RequestCommonAssetResult>(await Send(HttpMethod.Get, ApiPaths.COMMON_ASSET + AppInitCodes.AOS, token: token)).resultData!;
        Assert.NotEmpty(collection.common.url);
        Assert.NotEmpty(collection.bookList);
        // The first book serves for the rest of the test, so it must offer both an ASSET_BOOK and
        // a LISTENING resource.
        var book = collection.bookList[0];
        Assert.Contains(book.resourceList, r => r.resourceType == ResourceKinds.ASSET_BOOK);
        Assert.Contains(book.resourceList, r => r.resourceType == ResourceKinds.LISTENING);

        // Each resource's address, as the collection gives it, answers with the file's address.
        foreach (var resource in book.resourceList)
        {
            var answer = Read<RequestBookAssetResult>(await Send(HttpMethod.Get, new Uri(resource.url).AbsolutePath, token: token));
            Assert.Equal(resource.resourceType, answer.resultData!.resourceType);
            // The collection gives an address to ask, and its answer gives the address of the
            // file, so the two must differ.
            Assert.NotEqual(resource.url, answer.resultData.url);
        }

        // The book and the kind of reading are part of the path, and no body is sent.
        var saved = Read<RequestResult>(await Send(HttpMethod.Post, ApiPaths.SAVE_BOOK_READING + "/" + book.bookSno + "/" + ResourceKinds.LISTENING, token: token));
        Assert.Equal(ResultCode.Success, ResultCodeReader.Read(saved.resultCode));

        var read = Read<RequestSearchBookReadingResult>(await Send(HttpMethod.Post, ApiPaths.SEARCH_BOOK_READING_LIST, token: token)).resultData!;
        // The account is new and has saved one reading, so exactly one book with one record must
        // come back. Single fails on none as well as on two.
        var readBook = Assert.Single(read.bookList);
        Assert.Equal((book.bookSno, book.bookTitle), (readBook.bookSno, readBook.bookTitle));
        Assert.Equal(ResourceKinds.LISTENING, Assert.Single(readBook.recordList).resourceType);
        Assert.NotEmpty(readBook.recordList[0].regDate);
    }

    /// <summary>
    /// With $$ only double braces insert a value and single ones stay JSON. The values are not
    /// escaped, so an id or password with a quote or backslash would break the body.
    /// </summary>
    static string LoginBody(string id, string pw) =>
        $$"""{"{{RequestBodyMembers.ID}}":"{{id}}","{{RequestBodyMembers.PW}}":"{{pw}}"}""";

    /// <summary>
    /// By default the session headers are sent with an empty token, like the app before a login.
    /// With session false they are left out, and a null body sends a request without content.
    /// </summary>
    async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? body = null, string? token = "", bool session = true)
    {
        using var request = new HttpRequestMessage(method, server.BaseUrl + path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, WireHeaders.JSON);
        // TryAddWithoutValidation takes the values as they are. Add would check the format of
        // known headers such as Authorization, where an empty value is possible here.
        request.Headers.TryAddWithoutValidation(WireHeaders.ACCEPT, WireHeaders.JSON);
        if (session)
        {
            request.Headers.TryAddWithoutValidation(WireHeaders.AUTHORIZATION, token ?? "");
            request.Headers.TryAddWithoutValidation(WireHeaders.DEVICE_SN, "AA:BB:CC:DD:EE:01");
            request.Headers.TryAddWithoutValidation(WireHeaders.APP_VER, "1.0.0");
        }
        request.Headers.TryAddWithoutValidation(WireHeaders.COLLECTION_SNO, WireHeaders.COLLECTION);
        return await http.SendAsync(request);
    }

    /// <summary>The answer read as the app reads it, after checking that writing it back gives the same text.</summary>
    static T Read<T>(HttpResponseMessage answer) where T : ResultEnvelope, new()
    {
        // SendAsync has by default already buffered the whole body, so this blocking call does not
        // wait for the network.
        string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var record = PemiLumoJson.FromJson<T>(text);
        // For example, a member the record lacks is dropped on reading, so the text written back
        // is shorter and the comparison fails. Member order and spacing count as well.
        Assert.Equal(text, PemiLumoJson.ToJson(record));
        return record;
    }
}

/*
 * Signs members in, renews their tokens and signs them out, with SessionService holding the
 * sessions. Login passes a row of checks before tokens exist: a place for the password check, the
 * address limit, the body, the account limit, the password and then the account's standing.
 * Refresh and logout work from the token the request carries. Refusals leave as envelopes from
 * ApiResults, and throttled ones go through TooMany, which adds the waiting time.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>/api/auth: login, token refresh, logout.</summary>
public static class AuthEndpoints
{
    /// <summary>Response header that carries the replacement refresh token of a rotating refresh.</summary>
    public const string RefreshTokenHeader = WireHeaders.REFRESH_TOKEN;

    const int MaxDeviceSnLength = 128;

    public static void MapAuthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(ApiPaths.LOGIN, LoginAsync);
        app.MapPost(ApiPaths.REFRESH, RefreshAsync);
        app.MapPost(ApiPaths.LOGOUT, LogoutAsync);
    }

    static async Task<JsonHttpResult<ResultEnvelope<object>>> LoginAsync(
        HttpRequest request, ServerSettings settings, ApiResults results, LoginLimits limits, PasswordWork work,
        AccountService accounts, SessionService sessions)
    {
        var ct = request.HttpContext.RequestAborted;
        // A place among the password checks comes first: past capacity the answer costs nothing, not even the database.
        using var ticket = work.TryEnter();
        // A null ticket means no place was free. The fixed one-second wait and shared text match
        // what LoginRefusal answers before routing.
        if (ticket is null)
            return TooMany(request, results, TimeSpan.FromSeconds(1), LoginRefusal.Why);
        var address = ClientAddress.Of(request.HttpContext);
        // A non-null result is the time still to wait. This runs before the body is read, so a
        // throttled address costs no parsing.
        if (await limits.TryAddressAsync(address, ct) is { } addressWait)
            return TooMany(request, results, addressWait, "이 주소에서 로그인 시도가 너무 많아요.");

        var (body, error) = await JsonBody.ReadAsync(request, settings.MaxBodyBytes, results, ct);
        if (error is not null)
            return error;
        // ReadAsync returns either a body or an error, so the body is not null here.
        // RequiredString accepts an empty string, so an empty id or password goes on to the checks
        // below.
        var (id, idProblem) = body!.RequiredString(RequestBodyMembers.ID);
        var (pw, pwProblem) = body.RequiredString(RequestBodyMembers.PW);
        // Only the first problem is reported: when both members are missing, the answer names the
        // id.
        var problem = idProblem ?? pwProblem;
        if (problem is not null)
            return results.BadRequest(problem);
        var deviceSn = DeviceSnOf(request);
        if (deviceSn is null)
            return results.BadRequest($"'deviceSN' 헤더가 너무 길어요. ({MaxDeviceSnLength}자 이하)");

        // The account limit needs the id, so it can only run after the body is parsed, yet it must
        // come before the password check it is there to hold back.
        if (await limits.TryCheckAsync(id!, address, ct) is { } accountWait)
            return TooMany(request, results, accountWait, "이 아이디의 로그인 실패가 너무 많아요.");
        // The ticket taken at the top is handed on to the check. A null account gets one message
        // naming both id and password, so the answer does not tell which was wrong.
        var account = await accounts.VerifyAsync(id!, pw!, ct, ticket);
        if (account is null)
            return results.Fail(ResultCode.WrongIdPw, "아이디 혹은 비밀번호가 일치하지 않아요.");
        // Reported as soon as the password proves right, so a member turned away below for the
        // account's standing still counts as a success for the limits.
        await limits.SucceededAsync(id!, address, ct);

        // The account's standing is looked at only after the password matched, so it is told only
        // to someone who knows the password. The first failing check decides the answer: child
        // account, then contract, then integration.
        if (account.Type == AccountType.Child)
            return results.Fail(ResultCode.ChildrenAccountLogin, "자녀 계정으로는 앱을 사용할 수 없어요.");
        if (!account.Contract)
            return results.Fail(ResultCode.NotAuthUser, "계약 정보가 확인되지 않아요.");
        if (!account.Integrated)
            // The app keeps this record only to open the integration page for the member; no tokens are issued.
            return results.FailWith<object>(ResultCode.NotIntegratedUser, "통합 회원이 아니에요.",
                UserInfoOf(account, new Token(), false));

        // Opening the session comes last, so no refused login leaves one behind. The second value
        // tells the app whether another device was involved.
        var (tokens, otherDevice) = await sessions.OpenAsync(account.Sno, deviceSn, ct);
        return results.Ok<object>(UserInfoOf(account,
            new Token { tokenType = "Bearer", accessToken = tokens.AccessToken, refreshToken = tokens.RefreshToken }, otherDevice));
    }

    static async Task<JsonHttpResult<ResultEnvelope<object>>> RefreshAsync(
        HttpRequest request, HttpResponse response, ServerSettings settings, ApiResults results, SessionService sessions)
    {
        var (body, error) = await JsonBody.ReadAsync(request, settings.MaxBodyBytes, results, request.HttpContext.RequestAborted);
        if (error is not null)
            return error;
        var (refreshToken, problem) = body!.RequiredString(RequestBodyMembers.REFRESH_TOKEN);
        if (problem is not null)
            return results.BadRequest(problem);

        var (tokens, failure) = await sessions.RenewAsync(refreshToken!, request.HttpContext.RequestAborted);
        // Null tokens mean the renewal failed. Through StatusFor, OtherDevice becomes 409 and the
        // other failures 401, so a client can tell a login elsewhere from a token that is no
        // longer good.
        if (tokens is null)
            return failure switch
            {
                SessionService.RenewFailure.OtherDevice =>
                    results.Fail(ResultCode.DuplicatedLogin, "다른 기기에서 로그인해 이 기기는 로그아웃됐어요."),
                SessionService.RenewFailure.Reused =>
                    results.Fail(ResultCode.InValidToken, "이미 사용한 갱신 토큰이에요. 다시 로그인해 주세요."),
                SessionService.RenewFailure.Expired => results.Fail(ResultCode.InValidToken, "갱신 토큰이 만료됐어요."),
                SessionService.RenewFailure.Revoked => results.Fail(ResultCode.InValidToken, "로그아웃된 세션이에요."),
                _ => results.Fail(ResultCode.InValidToken, "갱신 토큰이 올바르지 않아요."),
            };
        // The body holds only the access token as a bare string, so a rotated refresh token
        // travels in this header. It has to be set before the result is written.
        if (settings.RotateRefreshTokens)
            response.Headers[RefreshTokenHeader] = tokens.RefreshToken;
        return results.Ok<object>(tokens.AccessToken);
    }

    static async Task<JsonHttpResult<ResultEnvelope<object>>> LogoutAsync(
        HttpRequest request, ApiResults results, SessionService sessions)
    {
        if (await sessions.CloseAsync(AccessGuard.TokenOf(request), request.HttpContext.RequestAborted))
            return results.Ok<object>("");
        return results.Fail(ResultCode.InValidToken, "로그인된 세션이 없어요.");
    }

    /// <summary>The device serial, "Unknown" when absent (as the app sends it), null when too long.</summary>
    static string? DeviceSnOf(HttpRequest request)
    {
        // A missing header reads as an empty string and blanks are trimmed, so a header of spaces
        // counts as absent too.
        var value = request.Headers[WireHeaders.DEVICE_SN].ToString().Trim();
        if (value.Length == 0)
            return WireHeaders.UNKNOWN_DEVICE;
        // 128 characters pass and 129 give null, which LoginAsync turns into a 400. The value is
        // refused rather than cut, since two long serials could be cut to the same text.
        return value.Length > MaxDeviceSnLength ? null : value;
    }

    /// <summary>
    /// D8 pads the number to at least eight digits: 42 becomes Z00000042, while a longer number
    /// keeps all its digits.
    /// </summary>
    static UserInfo UserInfoOf(Account account, Token token, bool otherDevice) => new()
    {
        user = new User { sno = account.Sno.ToString(CultureInfo.InvariantCulture), type = account.Type },
        token = token,
        zelvo = new Zelvo
        {
            id = account.LoginId,
            name = account.Name,
            birthday = account.Birthday,
            gender = account.Gender,
            zelvoSno = "Z" + account.Sno.ToString("D8", CultureInfo.InvariantCulture),
            learnerData = "",
        },
        isOtherDevice = otherDevice,
    };

    static JsonHttpResult<ResultEnvelope<object>> TooMany(HttpRequest request, ApiResults results, TimeSpan wait, string why)
    {
        // Rounded up so the client is not told to return too early, and at least 1: 0.2 s gives 1
        // and 61.5 s gives 62.
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        request.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        // The header keeps the seconds, while the message changes to minutes from 60 on, rounded
        // up: 61 seconds reads as 2분.
        return results.Fail(ResultCode.ETC_Error, RetryMessage(why, seconds), StatusCodes.Status429TooManyRequests);
    }

    /// <summary>The message of a throttled answer: why, and when to try again.</summary>
    internal static string RetryMessage(string why, int seconds) =>
        $"{why} {(seconds < 60 ? $"{seconds}초" : $"{(seconds + 59) / 60}분")} 후에 다시 시도해 주세요.";
}

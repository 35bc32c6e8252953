/*
 * Builds the ResultEnvelope that API answers travel in and picks the HTTP status to go with it.
 * Ok, Fail and FailWith all fill the envelope through Envelope, which stamps the time and turns
 * the code into text. Success is fixed at 200, while a failure takes the caller's status or, when
 * none is given, the one StatusFor maps from its code.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>Builds enveloped answers with the HTTP status that fits their code.</summary>
public sealed class ApiResults(ServerSettings settings)
{
    public JsonHttpResult<ResultEnvelope<T>> Ok<T>(T data, string message = "성공") =>
        TypedResults.Json(Envelope(ResultCode.Success, message, data), statusCode: StatusCodes.Status200OK);

    /// <summary>
    /// An explicit status wins over the mapping. NotFound needs this: ETC_Error has no arm in
    /// StatusFor and would otherwise go out as 500 instead of 404.
    /// </summary>
    public JsonHttpResult<ResultEnvelope<object>> Fail(ResultCode code, string message, int? status = null) =>
        TypedResults.Json(Envelope<object>(code, message, null), statusCode: status ?? StatusFor(code));

    public JsonHttpResult<ResultEnvelope<T>> FailWith<T>(ResultCode code, string message, T data, int? status = null) =>
        TypedResults.Json(Envelope(code, message, data), statusCode: status ?? StatusFor(code));

    public JsonHttpResult<ResultEnvelope<object>> BadRequest(string message) =>
        Fail(ResultCode.ETC_Error, message, StatusCodes.Status400BadRequest);

    public JsonHttpResult<ResultEnvelope<object>> NotFound(string message) =>
        Fail(ResultCode.ETC_Error, message, StatusCodes.Status404NotFound);

    public ResultEnvelope<T> Envelope<T>(ResultCode code, string message, T? data)
    {
        // Converted to the configured zone so the text carries that zone's offset: 00:00 UTC in a
        // +09:00 zone reads 09:00:00+09:00.
        var now = TimeZoneInfo.ConvertTime(settings.Clock.GetUtcNow(), settings.Zone);
        return new()
        {
            resultTime = now.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
            resultCode = ResultCodeReader.Text(code),
            resultMsg = message,
            resultData = data,
        };
    }

    /// <summary>
    /// A code without its own arm answers 500, so a new ResultCode needs an arm here unless its
    /// callers pass a status.
    /// </summary>
    static int StatusFor(ResultCode code) => code switch
    {
        ResultCode.Success => StatusCodes.Status200OK,
        ResultCode.WrongIdPw or ResultCode.InValidToken => StatusCodes.Status401Unauthorized,
        ResultCode.NotIntegratedUser or ResultCode.NotAuthUser or ResultCode.ChildrenAccountLogin => StatusCodes.Status403Forbidden,
        ResultCode.DuplicatedLogin => StatusCodes.Status409Conflict,
        ResultCode.NoLearnerUser => StatusCodes.Status404NotFound,
        ResultCode.UnitedMembershipError => StatusCodes.Status502BadGateway,
        _ => StatusCodes.Status500InternalServerError,
    };
}

using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace PemiLumo.Server.Api;

/// <summary>
/// A request body read as one JSON object with string members, or the enveloped error that says why not.
/// Bodies are read by hand so that every failure is an envelope, never a bare framework 400.
/// </summary>
public sealed class JsonBody
{
    public const int MaxFieldLength = 256;

    readonly JsonElement _root;

    JsonBody(JsonElement root) => _root = root;

    /// <summary>Reads the body; on failure <paramref name="error"/> holds the answer to send.</summary>
    public static async Task<(JsonBody? Body, JsonHttpResult<ResultEnvelope<object>>? Error)> ReadAsync(
        HttpRequest request, int maxBytes, ApiResults results, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes)
            return (null, TooLarge(results, maxBytes));
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return (null, TooLarge(results, maxBytes));
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            return (null, results.BadRequest("요청 본문이 비어 있어요."));
        try
        {
            using var doc = JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (null, results.BadRequest("요청 본문은 JSON 객체여야 해요."));
            return (new JsonBody(doc.RootElement.Clone()), null);
        }
        catch (JsonException)
        {
            return (null, results.BadRequest("요청 본문이 올바른 JSON이 아니에요."));
        }
    }

    /// <summary>The string member <paramref name="name"/>, or an error when it is missing, not a string or too long.</summary>
    public (string? Value, string? Problem) RequiredString(string name)
    {
        JsonElement member;
        try
        {
            if (!_root.TryGetProperty(name, out member))
                member = default;
        }
        catch (InvalidOperationException)
        {
            // A member name of bytes that are not UTF-8, or with half a surrogate pair.
            return (null, "요청 본문에 쓸 수 없는 글자가 있어요.");
        }
        if (member.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
            return (null, $"'{name}' 항목이 없어요.");
        if (member.ValueKind != JsonValueKind.String)
            return (null, $"'{name}' 항목은 문자열이어야 해요.");
        string value;
        try
        {
            value = member.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8, or an escaped half of a surrogate pair: no text to compare or store.
            return (null, $"'{name}' 항목에 쓸 수 없는 글자가 있어요.");
        }
        if (value.Length > MaxFieldLength)
            return (null, $"'{name}' 항목이 너무 길어요. ({MaxFieldLength}자 이하)");
        return (value, null);
    }

    static JsonHttpResult<ResultEnvelope<object>> TooLarge(ApiResults results, int maxBytes) =>
        results.Fail(ResultCode.ETC_Error, $"요청 본문이 너무 커요. ({maxBytes / 1024} KiB 이하)", StatusCodes.Status413PayloadTooLarge);
}

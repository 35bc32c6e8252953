using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Container.NetworkSystem;

/// <summary>JSON mapping of the wire records: public fields by exact name, unknown members ignored, Korean text unescaped.</summary>
public static class PemiLumoJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads an answer; malformed JSON or a non-object throws <see cref="JsonException"/>.</summary>
    public static T FromJson<T>(string text) where T : new() =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The answer is JSON null.");
}

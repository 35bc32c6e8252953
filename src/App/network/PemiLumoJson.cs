using System.Text.Json;
using System.Text.Json.Serialization;

namespace Container.NetworkSystem;

/// <summary>JSON mapping of the wire records: public fields by exact name, unknown members ignored, Korean text unescaped.</summary>
public static class PemiLumoJson
{
    /// <summary>Maps only the wire records and the app's own request bodies; any other type is refused.</summary>
    public static readonly JsonSerializerOptions Options = WireJson.Options(AppRequestJsonContext.Default);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads an answer; malformed JSON or a non-object throws <see cref="JsonException"/>.</summary>
    public static T FromJson<T>(string text) where T : new() =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The answer is JSON null.");
}

/// <summary>Build-time metadata of the request bodies that only the app writes.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LoginRequestData))]
internal sealed partial class AppRequestJsonContext : JsonSerializerContext;

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Container.InfoSystem;

namespace Container.NetworkSystem;

/// <summary>
/// JSON mapping of the wire records on both sides: public fields by exact name, unknown members ignored, Korean
/// text unescaped, metadata generated at build time (no reflection on the first answer).
/// </summary>
public static class WireJson
{
    /// <summary>Korean text goes out as it is, not as \u escapes.</summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>Options that map the wire records and those of <paramref name="more"/> (records of one side only).</summary>
    public static JsonSerializerOptions Options(IJsonTypeInfoResolver? more = null) =>
        new(WireJsonContext.Default.Options)
        {
            Encoder = Encoder,
            TypeInfoResolver = more == null ? WireJsonContext.Default : JsonTypeInfoResolver.Combine(WireJsonContext.Default, more),
        };

    /// <summary>Makes <paramref name="options"/> (a host's own) write the wire records the same way, ahead of its other resolvers.</summary>
    public static void Apply(JsonSerializerOptions options)
    {
        options.IncludeFields = true;
        options.Encoder = Encoder;
        options.TypeInfoResolverChain.Insert(0, WireJsonContext.Default);
    }
}

/// <summary>Build-time metadata of every record that crosses the wire, as the app reads it and the server writes it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(RequestCommonResult))]
[JsonSerializable(typeof(RequestResult))]
[JsonSerializable(typeof(RequestLoginResult))]
[JsonSerializable(typeof(RequestRefreshResult))]
[JsonSerializable(typeof(RequestSearchBookReadingResult))]
[JsonSerializable(typeof(RequestCommonAssetResult))]
[JsonSerializable(typeof(RequestBookAssetResult))]
[JsonSerializable(typeof(RequestAppInitInfoResult))]
[JsonSerializable(typeof(ResultEnvelope<object>))]
[JsonSerializable(typeof(ResultEnvelope<UserInfo>))]
[JsonSerializable(typeof(ResultEnvelope<string>))]
[JsonSerializable(typeof(ResultEnvelope<ReedBookInfo>))]
[JsonSerializable(typeof(ResultEnvelope<CommonBookContentsInfo>))]
[JsonSerializable(typeof(ResultEnvelope<ResourceData>))]
[JsonSerializable(typeof(ResultEnvelope<AppInitInfo>))]
[JsonSerializable(typeof(RefreshRequestData))]
public sealed partial class WireJsonContext : JsonSerializerContext;

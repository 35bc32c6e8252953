using System.Text.Json.Serialization;
using Container.InfoSystem;

namespace Container.NetworkSystem;

/// <summary>The members every server answer has around its payload.</summary>
public abstract class ResultEnvelope
{
    public string resultTime = "";
    public string resultCode = "";
    public string resultMsg = "";
}

/// <summary>An envelope with its payload. The server writes this one; the app reads one named subtype per payload type.</summary>
public class ResultEnvelope<T> : ResultEnvelope
{
    /// <summary>Last on the wire, after the three members of the base.</summary>
    [JsonPropertyOrder(1)]
    public T? resultData;
}

/// <summary>Envelope read only for its code.</summary>
public sealed class RequestCommonResult : ResultEnvelope<System.Text.Json.JsonElement>;

public sealed class RequestResult : ResultEnvelope<System.Text.Json.JsonElement>;

public sealed class RequestLoginResult : ResultEnvelope<UserInfo>;

/// <summary>Its payload is the new access token.</summary>
public sealed class RequestRefreshResult : ResultEnvelope<string>;

public sealed class RequestSearchBookReadingResult : ResultEnvelope<ReedBookInfo>;

public sealed class RequestCommonAssetResult : ResultEnvelope<CommonBookContentsInfo>;

public sealed class RequestBookAssetResult : ResultEnvelope<ResourceData>;

public sealed class RequestAppInitInfoResult : ResultEnvelope<AppInitInfo>;

using Container.InfoSystem;

namespace Container.NetworkSystem;

/// <summary>The four-member object around every server answer; one subtype per payload type.</summary>
public class ResultEnvelope<T>
{
    public string resultTime = "";
    public string resultCode = "";
    public string resultMsg = "";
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

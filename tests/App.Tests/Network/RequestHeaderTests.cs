/*
 * Checks which headers ServiceRequest.createHeader puts on a request for a given RequestType, and
 * which HTTP method that type uses. The WebRequest is only filled and inspected, not sent, so
 * nothing has to listen at its address.
 */
using Container.NetworkSystem;
using PemiLumo.Engine.Web;

namespace PemiLumo.App.Tests.Network;

/// <summary>Reads and changes app-wide state (addresses, manager instances), so it never overlaps a running app.</summary>
[Collection(PemiLumo.App.Tests.Support.EngineCollection.Name)]
public class RequestHeaderTests
{
    [Theory]
    [InlineData(RequestType.Login, "POST")]
    [InlineData(RequestType.Logout, "POST")]
    [InlineData(RequestType.Refresh, "POST")]
    [InlineData(RequestType.SaveBookReading, "POST")]
    [InlineData(RequestType.SearchBookReadingList, "POST")]
    [InlineData(RequestType.BookContentsAsset, "GET")]
    public void Session_kinds_carry_the_six_headers_in_order_with_an_empty_token_before_any_session(RequestType type, string method)
    {
        using var web = new WebRequest("http://127.0.0.1:9/x");
        ServiceRequest.createHeader(type, web);
        Assert.Equal(method, type.Method());
        // Compares whole sequences, so an extra, missing or reordered header fails, not just a
        // wrong name.
        Assert.Equal(["Content-Type", "accept", "Authorization", "deviceSN", "appVer", "collectionSno"], web.RequestHeaders.Select(h => h.Key));
        var values = web.RequestHeaders.ToDictionary(h => h.Key, h => h.Value);
        // Without a session the Authorization header is still present, with an empty value;
        // leaving it out would break the sequence above.
        Assert.Equal("", values["Authorization"]);
        Assert.Equal("Unknown", values["deviceSN"]);
        Assert.Equal("PELU", values["collectionSno"]);
        Assert.Equal("application/json", values["Content-Type"]);
    }

    [Fact]
    public void App_init_carries_exactly_three_headers_and_is_a_POST()
    {
        using var web = new WebRequest("http://127.0.0.1:9/x");
        ServiceRequest.createHeader(RequestType.AppInitInfo, web);
        Assert.Equal("POST", RequestType.AppInitInfo.Method());
        // App init runs before any login, so it goes without Authorization, deviceSN and appVer.
        Assert.Equal(["Content-Type", "accept", "collectionSno"], web.RequestHeaders.Select(h => h.Key));
    }
}

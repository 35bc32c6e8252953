/*
 * Checks how PemiLumoURI builds addresses from a ServerDeployment, and which of them follow a
 * later change of server type. The addresses are static state, so a test calls Deploy with its own
 * hosts before it reads any.
 */
using Container.NetworkSystem;

namespace PemiLumo.App.Tests.Network;

/// <summary>Reads and changes app-wide state (addresses, manager instances), so it never overlaps a running app.</summary>
[Collection(PemiLumo.App.Tests.Support.EngineCollection.Name)]
public class PemiLumoURITests
{
    [Fact]
    public void Addresses_are_composed_from_the_production_hosts()
    {
        // The first host ends in a slash and the expected addresses have no double slash, so the
        // deployment has to drop it.
        PemiLumoURI.Deploy(new ServerDeployment("http://127.0.0.1:5100/", "https://dev.example.test", "http://127.0.0.1:5100"));
        Assert.Equal("http://127.0.0.1:5100/api/auth/login", PemiLumoURI.LOGIN_URI);
        Assert.Equal("http://127.0.0.1:5100/api/app/init/", PemiLumoURI.INIT_URI);
        Assert.Equal("http://127.0.0.1:5100/api/assets/js/membershipAppBridge.js", PemiLumoURI.LISTENER_URL);
        Assert.Equal("http://127.0.0.1:5100/openapi/membership/signup/terms.html?listenerUrl=http://127.0.0.1:5100/api/assets/js/membershipAppBridge.js&serviceNo=qamdu&signType=new&certUIType=SELF",
            PemiLumoURI.URI_JOIN_PARENTS);
        // Name and ID are escaped as UTF-8: the space becomes %20 and the & becomes %26. Left
        // bare, the & would end userid after "a" and begin a new parameter.
        Assert.Equal("http://127.0.0.1:5100/openapi/membership/signup/integrationStart.html?usernm=%EA%B9%80%20%EC%97%84%EB%A7%88&userid=a%26b&listenerUrl=http://127.0.0.1:5100/api/assets/js/membershipAppBridge.js&serviceNo=qamdu",
            PemiLumoURI.IntegratedUserUrl("김 엄마", "a&b"));
    }

    [Fact]
    public void Switching_server_type_does_not_rebuild_composed_addresses()
    {
        PemiLumoURI.Deploy(new ServerDeployment("http://127.0.0.1:5100", "https://dev.example.test"));
        // URI_DOMAIN and LISTENER_URL follow the switch to Dev, while LOGIN_URI keeps the host it
        // was composed with in Deploy.
        PemiLumoURI.SetServerTypeURI(ServerType.Dev);
        Assert.Equal("https://dev.example.test", PemiLumoURI.URI_DOMAIN);
        Assert.Equal("https://dev.example.test/api/assets/js/membershipAppBridge.js", PemiLumoURI.LISTENER_URL);
        Assert.Equal("http://127.0.0.1:5100/api/auth/login", PemiLumoURI.LOGIN_URI);
        // 7 is not a server type the method handles, so the domain stays at the Dev host set
        // before.
        PemiLumoURI.SetServerTypeURI((ServerType)7);
        Assert.Equal("https://dev.example.test", PemiLumoURI.URI_DOMAIN);
        PemiLumoURI.SetServerTypeURI(ServerType.Prod);
        Assert.Equal("http://127.0.0.1:5100", PemiLumoURI.URI_DOMAIN);
    }

    /// <summary>
    /// The cases are a scheme other than http, a path, a missing scheme and a query. Addresses are
    /// made by appending paths to the host, so anything after the origin would end up in the middle
    /// of them.
    /// </summary>
    [Theory]
    [InlineData("ftp://host")]
    [InlineData("http://host/api")]
    [InlineData("host:80")]
    [InlineData("http://host/?a=1")]
    public void Hosts_must_be_http_origins(string bad) =>
        Assert.Throws<ArgumentException>(() => new ServerDeployment(bad));
}

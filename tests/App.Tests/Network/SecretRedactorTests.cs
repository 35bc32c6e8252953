/*
 * Checks that SecretRedactor masks the values of secret members in JSON text and leaves other
 * text, spacing included, as it was.
 */
using Container.NetworkSystem;

namespace PemiLumo.App.Tests.Network;

public class SecretRedactorTests
{
    /// <summary>
    /// The refresh token r\"x holds an escaped quote, so the mask must run on to the real closing
    /// quote.
    /// </summary>
    [Theory]
    [InlineData("""{"token":{"tokenType":"Bearer","accessToken":"abc.def","refreshToken":"r\"x"}}""",
                """{"token":{"tokenType":"Bearer","accessToken":"***","refreshToken":"***"}}""")]
    [InlineData("""{"id":"mom","pw":"p@ss"}""", """{"id":"mom","pw":"***"}""")]
    [InlineData("""{"resultData" : "x", "accessToken" :  "t"}""", """{"resultData" : "x", "accessToken" :  "***"}""")]
    [InlineData("not json", "not json")]
    public void Secret_values_are_masked_and_the_rest_kept(string input, string expected) =>
        Assert.Equal(expected, SecretRedactor.Redact(input));
}

/*
 * Feeds generated text to the app's envelope types and checks which exceptions can come out.
 * CsCheck draws a text and the index of a reader, the reader parses the text and then its result
 * code, and the two expected exception types are swallowed. No server or running app takes part,
 * so the test needs no shared collection.
 */
using System.Text.Json;
using Container.NetworkSystem;
using CsCheck;
using PemiLumo.Tests.Shared;

namespace PemiLumo.App.Tests.Network;

/// <summary>
/// Server answers of every kind, generated: each reads into its envelope or fails with the errors the result handlers
/// catch (malformed JSON, a code that is neither a number nor a member name), nothing else.
/// </summary>
public sealed class EnvelopeProperties
{
    /// <summary>
    /// Member names of the envelopes, handed to the generator so that its texts can reach real
    /// members and not just unknown ones.
    /// </summary>
    static readonly string[] Names =
    [
        "resultTime", "resultCode", "resultMsg", "resultData", "user", "token", "zelvo", "isOtherDevice", "sno", "type", "tokenType",
        "accessToken", "refreshToken", "id", "name", "appVersionList", "osType", "version", "availableYn", "holiday", "dayNight",
        "bookList", "bookSno", "bookTitle", "bookNum", "recordList", "resourceType", "regDate", "common", "lastVersion", "url",
        "resourceList", "themeCode", "downloadUrl", "modDate",
    ];

    /// <summary>
    /// Well-formed answers for the generator to work around: a login, an error with null data, a
    /// reading list, an asset list and an app init.
    /// </summary>
    static readonly string[] Samples =
    [
        """{"resultTime":"2026-12-23T10:00:00+09:00","resultCode":"0","resultMsg":"성공","resultData":{"user":{"sno":"1","type":"PARENT"},"token":{"tokenType":"Bearer","accessToken":"a","refreshToken":"r"},"zelvo":{"id":"pemilumo","name":"이름"},"isOtherDevice":false}}""",
        """{"resultTime":"t","resultCode":"9001","resultMsg":"만료","resultData":null}""",
        """{"resultCode":"0","resultData":{"bookList":[{"bookSno":"PELU001","bookTitle":"해님 달님","bookNum":"1","recordList":[{"resourceType":"LISTENING","regDate":"2026-12-23 10:00:00"}]}]}}""",
        """{"resultCode":"0","resultData":{"common":{"lastVersion":"3","url":"http://x/PELU.zip"},"bookList":[{"bookSno":"PELU001","resourceList":[{"resourceType":"ASSET_BOOK","url":"u"}]}]}}""",
        """{"resultCode":"0","resultData":{"appVersionList":[{"osType":"AOS","version":"1.0.0","availableYn":"Y"}],"holiday":"","dayNight":"DAY"}}""",
    ];

    /// <summary>
    /// Parsing alone is not enough: the code stays text in the envelope, and a bad one such as
    /// "abc" only fails when ResultCodeReader reads it.
    /// </summary>
    static void Read<T>(string text) where T : ResultEnvelope, new()
    {
        var envelope = PemiLumoJson.FromJson<T>(text);
        ResultCodeReader.Read(envelope.resultCode);
    }

    [Fact]
    public void Every_envelope_reads_or_fails_with_an_error_its_handler_catches()
    {
        Action<string>[] readers =
        [
            Read<RequestCommonResult>, Read<RequestResult>, Read<RequestLoginResult>, Read<RequestRefreshResult>,
            Read<RequestSearchBookReadingResult>, Read<RequestCommonAssetResult>, Read<RequestBookAssetResult>, Read<RequestAppInitInfoResult>,
        ];
        // The range of Gen.Int includes both ends, so with eight readers it draws 0 to 7 and the
        // index stays inside the array.
        Gen.Select(OutsideInput.TextAround(Names, Samples), Gen.Int[0, readers.Length - 1]).Sample((text, which) =>
        {
            // The filter lets any other exception, such as a NullReferenceException, escape to
            // Sample, which reports the failing input.
            try
            {
                readers[which](text);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
            }
        }, iter: OutsideInput.Runs);
    }
}

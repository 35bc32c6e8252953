using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>The JSON form of every file the builder writes: camel-case members, Korean kept readable, LF line ends.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        NewLine = "\n",
    };

    public static byte[] Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}

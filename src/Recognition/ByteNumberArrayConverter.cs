/*
 * Stores bytes in JSON as plain numbers rather than the Base64 string System.Text.Json uses by
 * default, and reads them back into an array that DescriptorRows.Over can take without copying.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TavrinARForUnity;

/// <summary>Reads and writes a byte array as a JSON array of numbers 0..255; arrays read are pinned (see <see cref="DescriptorRows"/>).</summary>
internal sealed class ByteNumberArrayConverter : JsonConverter<byte[]>
{
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("\"data\" must be an array of numbers");
        var bytes = new List<byte>(8192);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The token type is tested first because TryGetInt32 throws InvalidOperationException
            // on a non-number; 256, -1 and 1.5 all end in the JsonException, which gives the
            // zero-based element index.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value) || value is < 0 or > 255)
                throw new JsonException($"\"data\" holds a value outside 0..255 at element {bytes.Count}");
            bytes.Add((byte)value);
        }
        // The length is known only once the array has ended; the new memory is uninitialised, so
        // the copy must fill all of it. Whole 32-byte rows are not checked here but in
        // DescriptorRows.Over.
        var array = DescriptorRows.Allocate(bytes.Count);
        bytes.CopyTo(array);
        return array;
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (byte b in value) writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}

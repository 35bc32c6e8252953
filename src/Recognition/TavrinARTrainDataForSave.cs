using System.Text.Json.Serialization;

namespace TavrinARForUnity;

/// <summary>The stored form of one trained page: its ORB descriptor matrix, row after row.</summary>
public sealed class TavrinARTrainDataForSave
{
    [JsonPropertyOrder(0)] public int version;
    [JsonPropertyOrder(1)] public int width;
    [JsonPropertyOrder(2)] public int height;

    /// <summary>Descriptor bytes, row-major; written as a JSON array of numbers, never base64.</summary>
    [JsonPropertyOrder(3)]
    [JsonConverter(typeof(ByteNumberArrayConverter))]
    public byte[] data = [];
}

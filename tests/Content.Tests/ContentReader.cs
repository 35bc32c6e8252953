/*
 * Turns built files back into objects, bytes and samples that the tests can measure. Nothing is
 * cached: each call reads and decodes again, and a missing or unreadable file surfaces as an
 * exception that fails the calling test.
 */
using System.IO.Compression;
using System.Text.Json;
using NLayer;
using PemiLumo.ContentBuilder.Packaging;

namespace PemiLumo.Content.Tests;

/// <summary>Reads the built content the way its consumers do: JSON by member name, zips by entry, MP3 through the app's decoder.</summary>
public static class ContentReader
{
    /// <summary>
    /// Names have to match in case: BookSno is filled from "bookSno" only, and a member spelled
    /// otherwise is left at its default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static T ReadJson<T>(string path) => JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options)!;

    public static T ReadJson<T>(byte[] bytes) => JsonSerializer.Deserialize<T>(bytes, Options)!;

    public static Catalog Catalog(string dir) => ReadJson<Catalog>(Path.Combine(dir, "catalog.json"));

    public static Dictionary<string, byte[]> Unzip(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        // The bytes are copied out before the zip closes. ToDictionary throws on a repeated key,
        // so an archive holding the same name twice fails here.
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    /// <summary>Decoded mono samples of an MP3 with its rate.</summary>
    public sealed record Decoded(float[] Samples, int SampleRate, int Channels)
    {
        /// <summary>
        /// Samples of all channels lie in one array: 44100 samples at 22050 Hz in one channel last
        /// 2 s.
        /// </summary>
        public double Seconds => Samples.Length / (double)SampleRate / Channels;

        /// <summary>Root mean square level between two times.</summary>
        public double Rms(double from, double to)
        {
            // At 22050 Hz, 0.5 to 1.5 s covers samples 11025 to 33075. Clamping cuts the range to
            // the clip, so one that is reversed or wholly past the end gives 0.
            int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length), b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
            if (b <= a) return 0;
            double sum = 0;
            for (int i = a; i < b; i++) sum += Samples[i] * Samples[i];
            return Math.Sqrt(sum / (b - a));
        }
    }

    public static Decoded DecodeMp3(byte[] mp3)
    {
        using var file = new MpegFile(new MemoryStream(mp3));
        var all = new List<float>();
        var buffer = new float[8192];
        int n;
        while ((n = file.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n));
        return new Decoded(all.ToArray(), file.SampleRate, file.Channels);
    }

    public static Decoded DecodeMp3(string path) => DecodeMp3(File.ReadAllBytes(path));
}

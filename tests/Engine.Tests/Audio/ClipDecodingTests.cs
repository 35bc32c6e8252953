/*
 * Feeds AudioClipLoader good and broken sound files, both as bytes and from disk. Rows of names
 * drive the theories: Good and Bad turn a name into file contents, built in memory from generated
 * tones. Good files must keep rate, channels, length and pitch, and decode to the same samples by
 * either route. Broken ones must come back as a failed result with an error text, not as an
 * exception.
 */
using System.Buffers.Binary;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

public sealed class ClipDecodingTests
{
    /// <summary>
    /// Makes an 8-bit WAV by letting WavHeader write its header and then overwriting the fields
    /// that depend on the sample size.
    /// </summary>
    private static byte[] Pcm8(float[] data, int channels, int rate)
    {
        var bytes = new byte[WavHeader.Size + data.Length];
        WavHeader.Write(bytes, rate, channels, data.Length);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 0); // byte rate is not relied on
        // Bytes per sample frame: with one byte per sample this equals the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)channels);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8);
        // 8-bit WAV samples are unsigned with silence at 128, so -1 becomes 1, 0 becomes 128 and 1
        // becomes 255.
        for (int i = 0; i < data.Length; i++) bytes[WavHeader.Size + i] = (byte)Math.Clamp(128 + data[i] * 127, 0, 255);
        return bytes;
    }

    public static TheoryData<string, int, int, double> GoodFiles => new()
    {
        // name, rate, channels, tone Hz (1 second each)
        { "pcm16-mono-11025", 11025, 1, 440 },
        { "pcm16-stereo-44100", 44100, 2, 1000 },
        { "pcm8-mono-8000", 8000, 1, 300 },
        { "pcm8-stereo-22050", 22050, 2, 750 },
        { "mp3-mono-22050", 22050, 1, 660 },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Decodes_rate_channels_length_and_pitch(string name, int rate, int channels, double hz)
    {
        var result = AudioClipLoader.FromBytes(Good(name, rate, channels, hz), name);

        Assert.True(result.Ok, result.Error);
        var clip = result.Clip!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Length, 0.98, 1.1); // MP3 adds encoder delay and padding
        Assert.InRange(Signals.DominantFrequency(Signals.Mono(clip), rate), hz - 6, hz + 6);
    }

    /// <summary>
    /// Each name must have a case in Bad, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "empty", "wav-cut-in-header", "wav-data-size-larger-than-file", "wav-zero-channels", "wav-rate-0",
        "wav-no-data-chunk", "wav-chunk-size-huge", "wav-float-64bit", "riff-not-wave", "text", "random-bytes",
        "mp3-cut-short", "mp3-header-then-garbage", "id3-tag-without-audio",
    };

    /// <summary>
    /// Builds the broken file for a name, mostly by damaging one field of a good 8000 Hz mono WAV
    /// so that nothing else can explain the failure.
    /// </summary>
    private static byte[] Bad(string name)
    {
        var good = Signals.Wav(Signals.Tone(440, 0.5, 8000), 1, 8000);
        // Works on a copy, leaving the good file intact for other uses.
        byte[] Patch(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        var mp3 = TestMedia.Mp3(32, (440, 2));
        var random = new byte[5000];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // The offsets are those of a plain 44-byte WAV header: form type at 8, format tag at 20,
        // channels at 22, rate at 24, bits per sample at 34, and the data chunk's name at 36 and
        // size at 40. Cutting at 36 therefore removes the whole data chunk. The huge chunk size,
        // 0xFFFFFFF0, would turn negative if read as a signed 32-bit number.
        return name switch
        {
            "empty" => [],
            "wav-cut-in-header" => good[..30],
            "wav-data-size-larger-than-file" => Patch(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 10_000_000)),
            "wav-zero-channels" => Patch(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 0)),
            "wav-rate-0" => Patch(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 0)),
            "wav-no-data-chunk" => good[..36],
            "wav-chunk-size-huge" => Patch(b => { "LIST"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 0xFFFFFFF0); }),
            "wav-float-64bit" => Patch(b => { BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 3); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 64); }),
            "riff-not-wave" => Patch(b => "AVI "u8.CopyTo(b.AsSpan(8))),
            "text" => "<html><body>Not found</body></html>"u8.ToArray(),
            "random-bytes" => random,
            "mp3-cut-short" => mp3[..(mp3.Length / 3)],
            "mp3-header-then-garbage" => [.. mp3[..600], .. random],
            "id3-tag-without-audio" => [(byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 20, .. new byte[20]],
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task Bad_file_gives_a_clear_error_and_no_exception(string name)
    {
        var bytes = Bad(name);
        // Run on another thread with a limit, so a decoder that loops forever on bad input fails
        // the test after 20 s instead of hanging the run. An exception from the decoder comes out
        // of the await and fails it too.
        var result = await Task.Run(() => AudioClipLoader.FromBytes(bytes, name)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(result.Ok, $"{name} decoded to a clip");
        Assert.False(string.IsNullOrWhiteSpace(result.Error));
    }

    /// <summary>
    /// The start of the name picks the encoder. The MP3 branch does not pass on rate or channels,
    /// so an MP3 row must state what TestMedia produces.
    /// </summary>
    private static byte[] Good(string name, int rate, int channels, double hz)
    {
        var tone = Signals.Tone(hz, 1, rate, channels);
        return name.StartsWith("mp3") ? TestMedia.Mp3(64, (hz, 1)) : name.StartsWith("pcm8") ? Pcm8(tone, channels, rate) : Signals.Wav(tone, channels, rate);
    }

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void A_file_on_disk_decodes_to_the_samples_of_its_bytes(string name, int rate, int channels, double hz)
    {
        var bytes = Good(name, rate, channels, hz);
        // The MP3 row is also saved as .wav, so the loader has to decode it in spite of its
        // extension. The Guid keeps parallel runs off each other's files.
        string path = Path.Combine(Path.GetTempPath(), $"pemilumo-decode-{Guid.NewGuid():N}-{name}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            var fromFile = AudioClipLoader.FromFile(path);
            Assert.True(fromFile.Ok, fromFile.Error);
            var expected = AudioClipLoader.FromBytes(bytes, name).Clip!;
            var clip = fromFile.Clip!;
            Assert.Equal((expected.Samples, expected.Channels, expected.Frequency), (clip.Samples, clip.Channels, clip.Frequency));
            // Samples counts per channel: one second of 44100 Hz stereo needs 88200 floats.
            var a = new float[expected.Samples * expected.Channels];
            var b = new float[clip.Samples * clip.Channels];
            expected.GetData(a, 0);
            clip.GetData(b, 0);
            // Compared without tolerance, since both routes must yield identical samples.
            Assert.Equal(a, b);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_on_disk_gives_a_clear_error(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"pemilumo-decode-{Guid.NewGuid():N}-{name}");
        File.WriteAllBytes(path, Bad(name));
        try
        {
            // No catch here: an exception fails the test, and the finally block still removes the
            // file.
            var result = AudioClipLoader.FromFile(path);
            Assert.False(result.Ok, $"{name} decoded to a clip");
            Assert.False(string.IsNullOrWhiteSpace(result.Error));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Missing_file_is_an_error_naming_the_path()
    {
        var result = AudioClipLoader.FromFile("/nonexistent/dir/voice.wav");
        Assert.False(result.Ok);
        Assert.Contains("/nonexistent/dir/voice.wav", result.Error);
    }
}

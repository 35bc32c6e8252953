using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

public sealed class WavHeaderTests
{
    [Fact]
    public void Header_of_one_second_mono_at_11025_matches_the_hand_checked_bytes()
    {
        var header = new byte[WavHeader.Size];
        WavHeader.Write(header, 11025, 1, 22050);
        // RIFF, 36+22050=22086 (0x5646), WAVE, "fmt ", 16, PCM 1, 1 ch, 11025 (0x2B11), 22050 B/s (0x5622), block 2, 16 bit, data, 22050
        byte[] expected = Convert.FromHexString(
            "52494646" + "46560000" + "57415645" + "666d7420" + "10000000" + "0100" + "0100" +
            "112b0000" + "22560000" + "0200" + "1000" + "64617461" + "22560000");
        Assert.Equal(expected, header);
    }

    [Theory]
    [InlineData(1.0f, 32767)]
    [InlineData(0.5f, 16383)]
    [InlineData(-1.0f, -32767)]
    [InlineData(0.00001f, 0)]
    [InlineData(-0.00001f, 0)]
    [InlineData(2.5f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Float_to_pcm16_scales_by_32767_and_truncates(float sample, short expected) =>
        Assert.Equal(expected, WavHeader.ToPcm16(sample));
}

public sealed class WavReaderTests
{
    /// <summary>A mono 16-bit file of four samples whose data chunk claims <paramref name="claimed"/> bytes.</summary>
    static byte[] File(uint claimed)
    {
        var bytes = new byte[WavHeader.Size + 8];
        WavHeader.Write(bytes, 22050, 1, 8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), claimed);
        return bytes;
    }

    // A streamed writer (espeak-ng on a pipe) cannot know the size and leaves a placeholder larger than the file.
    [Theory]
    [InlineData(8u, false, 4L)]
    [InlineData(8u, true, 4L)]
    [InlineData(0x7FFFF000u, true, 4L)]
    [InlineData(0x7FFFF000u, false, -1L)]
    [InlineData(6u, false, 3L)]
    public void A_data_size_beyond_the_file_is_read_to_the_end_only_for_a_streamed_file(uint claimed, bool streamed, long frames)
    {
        var bytes = File(claimed);
        string? problem = PemiLumo.Base.WavReader.TryParseLayout(bytes, bytes.Length, out var layout, streamed);
        if (frames < 0)
            Assert.Contains("claims", problem);
        else
            Assert.Equal((null, frames), (problem, layout.Frames));
    }
}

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

/*
 * Saves generated clips through SaveRecordData.saveRecordFile and checks the WAV files byte by
 * byte. Clip builds the input and Save writes it to an "out" folder under the test engine's data
 * folder, returning that folder so each test can read the file back. The tests cover the 44-byte
 * header, the 16-bit sample values, the file name and what is left after a failed write. One test
 * passes an empty folder instead and loads the result through AudioClipLoader.
 */
using System.Buffers.Binary;
using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Recording;

[Collection(EngineCollection.Name)]
public sealed class SaveRecordDataTests : IDisposable
{
    /// <summary>
    /// Made afresh for each test case, since xUnit builds a new instance of the class per case, so
    /// files from one case cannot be seen by another.
    /// </summary>
    private readonly TempEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Samples are counted per channel, so the buffer holds samples × channels values and the
    /// callback receives the interleaved index. Without a callback each value is 0.25.
    /// </summary>
    private static AudioClip Clip(int samples, int channels, int rate, Func<int, float>? value = null)
    {
        var clip = AudioClip.Create("take", samples, channels, rate)!;
        var data = new float[samples * channels];
        for (int i = 0; i < data.Length; i++) data[i] = value?.Invoke(i) ?? 0.25f;
        clip.SetData(data, 0);
        return clip;
    }

    private string Save(string name, AudioClip clip)
    {
        string dir = Path.Combine(_engine.DataFolder, "out");
        Assert.True(SaveRecordData.saveRecordFile(name, clip, dir));
        return dir;
    }

    [Fact]
    public void One_second_mono_at_11025_has_the_hand_checked_header()
    {
        string dir = Save("take", Clip(11025, 1, 11025));
        var bytes = File.ReadAllBytes(Path.Combine(dir, "take.wav"));

        // One second is 11025 samples of 2 bytes, 22050 bytes, after the 44-byte header.
        Assert.Equal(44 + 22050, bytes.Length);
        // Numbers are little-endian: 46560000 is 22086, the 22050 data bytes plus the 36 header
        // bytes that follow this field, and 112b0000 is 11025.
        byte[] header = Convert.FromHexString(
            "52494646" + "46560000" + "57415645" + "666d7420" + "10000000" + "0100" + "0100" +
            "112b0000" + "22560000" + "0200" + "1000" + "64617461" + "22560000");
        Assert.Equal(header, bytes[..44]);
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(8191, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44))); // 0.25 × 32767, truncated
    }

    [Fact]
    public void Stereo_at_16000_interleaves_and_sizes_by_channel()
    {
        // Left channel +0.5, right −0.5.
        string dir = Save("stereo.wav", Clip(100, 2, 16000, i => i % 2 == 0 ? 0.5f : -0.5f));
        var bytes = File.ReadAllBytes(Path.Combine(dir, "stereo.wav"));

        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        // Bytes per second: 16000 frames × 2 channels × 2 bytes. The frame size below is 2 × 2,
        // and the data size 100 × 4.
        Assert.Equal(64000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(400, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(16383, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        // Truncation goes towards zero: -16383.5 becomes -16383, where rounding down would give
        // -16384.
        Assert.Equal(-16383, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(444, bytes.Length);
    }

    [Fact]
    public void Samples_are_scaled_by_32767_and_truncated()
    {
        // The last value scales to about 0.33 and must come out as 0; -1.0 gives -32767, so -32768
        // is not reached.
        float[] values = [1.0f, 0.5f, -1.0f, 0.00001f];
        string dir = Save("values", Clip(4, 1, 11025, i => values[i]));
        var bytes = File.ReadAllBytes(Path.Combine(dir, "values.wav"));
        short[] pcm = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)))];
        Assert.Equal([32767, 16383, -32767, 0], pcm);
    }

    [Theory]
    [InlineData("take.WAV", "take.WAV")]
    [InlineData("take", "take.wav")]
    [InlineData("take.wav", "take.wav")]
    public void Wav_ending_is_added_only_when_missing(string name, string file)
    {
        string dir = Save(name, Clip(10, 1, 11025));
        // Comparing the whole folder listing also proves that no temporary file stays behind after
        // a successful save.
        Assert.Equal([file], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Empty_data_path_saves_into_the_recording_folder_and_the_engine_reads_it_back()
    {
        Assert.True(SaveRecordData.saveRecordFile("slot", Clip(22050, 1, 22050, i => (float)Math.Sin(i * 0.1)), ""));
        var result = AudioClipLoader.FromFile(Path.Combine(FileUtility.GetRecordingFolderPath(), "slot.wav"));
        Assert.True(result.Ok, result.Error);
        Assert.Equal(22050, result.Clip!.Frequency);
        Assert.Equal(22050, result.Clip.Samples);
    }

    [Fact]
    public void A_failed_save_is_passed_on_and_keeps_the_earlier_file()
    {
        string dir = Path.Combine(_engine.DataFolder, "out");
        Directory.CreateDirectory(dir);
        string earlier = Path.Combine(dir, "take.wav");
        File.WriteAllText(earlier, "earlier recording");
        // The temp file's name is taken by a folder, so the write cannot even begin.
        Directory.CreateDirectory(earlier + ".saving");

        // Which of the two exceptions arises depends on the platform, so either passes; a plain
        // return, true or false, would fail the test.
        var error = Record.Exception(() => SaveRecordData.saveRecordFile("take", Clip(100, 1, 11025), dir));
        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");
        Assert.Equal("earlier recording", File.ReadAllText(earlier));
    }
}

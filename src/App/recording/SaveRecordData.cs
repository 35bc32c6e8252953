using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace Container.MicRecordSystem;

/// <summary>Writes a clip as the app's WAV layout: 44-byte RIFF header, then 16-bit PCM interleaved by channel.</summary>
public static class SaveRecordData
{
    public const int HEADER_SIZE = 44;

    /// <summary>A clip's samples: <c>samples</c> per channel, <c>channels</c>, interleaved values in -1..1.</summary>
    public record struct ClipData(int samples, int channels, float[] samplesData);

    /// <summary>
    /// Saves <paramref name="clip"/> as <paramref name="filename"/> (".wav" added when missing) in
    /// <paramref name="dataPath"/>, or in the recording folder when that is empty. I/O errors are passed on.
    /// </summary>
    public static bool saveRecordFile(string filename, AudioClip clip, string dataPath)
    {
        Debug.Log("saveRecordFile");
        if (!filename.ToLowerInvariant().EndsWith(".wav", StringComparison.Ordinal)) filename += ".wav";
        string filepath = Path.Combine(FileUtility.GetRecordingFolderPath(), filename);
        Debug.Log("filepath : " + filepath);
        if (!string.IsNullOrEmpty(dataPath)) filepath = Path.Combine(dataPath, filename);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filepath))!);

        var data = new ClipData(clip.Samples, clip.Channels, new float[clip.Samples * clip.Channels]);
        clip.GetData(data.samplesData, 0);

        // Written beside the target and moved over it at the end, so a failure never destroys the earlier file.
        string temp = filepath + ".saving";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite))
            {
                file.Write(new byte[HEADER_SIZE]);
                file.Write(ConvertAndWrite(data));
                var header = new byte[HEADER_SIZE];
                WavHeader.Write(header, clip.Frequency, data.channels, file.Length - HEADER_SIZE);
                file.Position = 0;
                file.Write(header);
            }
            File.Move(temp, filepath, true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return true;
    }

    private static byte[] ConvertAndWrite(ClipData data)
    {
        var bytes = new byte[data.samplesData.Length * 2];
        for (int i = 0; i < data.samplesData.Length; i++)
        {
            short v = WavHeader.ToPcm16(data.samplesData[i]);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }
}

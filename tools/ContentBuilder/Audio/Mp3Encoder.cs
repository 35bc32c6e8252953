using System.Globalization;

namespace PemiLumo.ContentBuilder.Audio;

/// <summary>Layer III MP3 through lame: mono, constant bit rate, at the narration rate of 22.05 kHz (the MPEG-2 low rate form).</summary>
public sealed class Mp3Encoder(ExternalTool lame)
{
    public byte[] Encode(PcmClip clip, int kbps) =>
        lame.Run(["--quiet", "-r", "-s", (PcmClip.SampleRate / 1000.0).ToString("0.###", CultureInfo.InvariantCulture), "--bitwidth", "16", "--signed", "--little-endian",
            "-m", "m", "-b", kbps.ToString(CultureInfo.InvariantCulture), "--cbr", "-q", "2", "-", "-"], clip.ToRawBytes());
}

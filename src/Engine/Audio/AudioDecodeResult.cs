namespace PemiLumo.Engine.Audio;

/// <summary>Outcome of decoding a sound: a clip, or a plain reason why there is none.</summary>
public readonly record struct AudioDecodeResult(AudioClip? Clip, string? Error)
{
    public bool Ok => Clip is not null;

    public static AudioDecodeResult Success(AudioClip clip) => new(clip, null);

    public static AudioDecodeResult Fail(string error) => new(null, error);
}

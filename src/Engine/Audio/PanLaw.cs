namespace PemiLumo.Engine.Audio;

/// <summary>
/// Constant-power panning normalised to 0 dB at the centre: a centred mono sound reaches both channels
/// at its own level, and a sound panned hard to one side gains 3 dB there while the other falls silent.
/// </summary>
public static class PanLaw
{
    /// <summary>Gains of the left and right channel for <paramref name="pan"/> from -1 (left) to 1 (right).</summary>
    public static (float Left, float Right) Gains(float pan)
    {
        if (!float.IsFinite(pan) || pan == 0) return (1f, 1f);
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return ((float)(Math.Sqrt(2) * Math.Cos(angle)), (float)(Math.Sqrt(2) * Math.Sin(angle)));
    }
}

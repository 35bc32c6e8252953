namespace PemiLumo.Engine.Audio;

/// <summary>
/// Keeps listing the sound server's devices apart from this process removing one, so a listing never sees a
/// device half gone (the engine's own listing already survives devices vanishing under other processes).
/// </summary>
public static class DeviceListGate
{
    public static Lock Lock { get; } = new();
}

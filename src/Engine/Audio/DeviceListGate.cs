namespace PemiLumo.Engine.Audio;

/// <summary>
/// Keeps listing the sound server's devices apart from removing one. The native layer lists the devices and
/// then asks for each one's details; a device removed in between answers with an error that it reads as a
/// null record, and the process dies. Code of this process that removes devices holds the gate while it does.
/// </summary>
public static class DeviceListGate
{
    public static Lock Lock { get; } = new();
}

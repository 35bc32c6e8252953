namespace PemiLumo.Engine.Tests.Audio;

/// <summary>A file on a disk with <paramref name="capacity"/> bytes left: writes past it fail as a full disk does.</summary>
internal sealed class FullDiskStream(string path, long capacity) : FileStream(path, FileMode.Create, FileAccess.ReadWrite)
{
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Position + buffer.Length > capacity) throw new IOException("No space left on device");
        base.Write(buffer);
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Position + count > capacity) throw new IOException("No space left on device");
        base.Write(buffer, offset, count);
    }
}

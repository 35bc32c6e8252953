using System.Runtime.InteropServices;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class NativeHeapTests
{
    const int Block = 64 * 1024, Blocks = 1024;

    /// <summary>
    /// Blocks freed between blocks still held stay resident in the C heap (none is at the top of an arena to be given
    /// back); the trim must reach the C library and return their pages.
    /// </summary>
    [Fact]
    public unsafe void Trimming_returns_the_pages_of_freed_native_blocks()
    {
        Assert.True(OperatingSystem.IsLinux());
        var freed = new IntPtr[Blocks];
        var kept = new IntPtr[Blocks];
        try
        {
            for (int i = 0; i < Blocks; i++)
            {
                freed[i] = Marshal.AllocHGlobal(Block);
                new Span<byte>((void*)freed[i], Block).Fill(1);
                kept[i] = Marshal.AllocHGlobal(64);
            }
            foreach (var p in freed) Marshal.FreeHGlobal(p);
            long before = ResidentBytes();
            Assert.True(NativeHeap.Trim());
            long returned = before - ResidentBytes();
            // 64 MB were freed; other threads of the test run may allocate meanwhile
            Assert.True(returned > Block * (long)Blocks / 2, $"{returned / 1048576.0:0.0} MB returned");
        }
        finally
        {
            foreach (var p in kept) Marshal.FreeHGlobal(p);
        }
    }

    static long ResidentBytes() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;
}

namespace TavrinARForUnity;

/// <summary>How the matcher computes distances; every path gives the same nearest and second-nearest.</summary>
public enum HammingSearchPath
{
    /// <summary>Four 64-bit popcounts a pair.</summary>
    Scalar,

    /// <summary>Blocks of four rows, nibble-table popcounts on 256-bit vectors.</summary>
    Avx2,

    /// <summary>The native library: blocks of eight rows, the 64-bit vector popcount on 512-bit vectors.</summary>
    Native,
}

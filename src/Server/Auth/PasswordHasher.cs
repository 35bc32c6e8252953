using System.Security.Cryptography;
using System.Text;
using PemiLumo.Server.Data;

namespace PemiLumo.Server.Auth;

/// <summary>PBKDF2-SHA256 with a random 128-bit salt per password.</summary>
public sealed class PasswordHasher(int iterations)
{
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Derive(password, salt, iterations), salt, iterations);
    }

    /// <summary>Checks in constant time, with the iteration count the hash was made with.</summary>
    public static bool Verify(string password, PasswordHash stored) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash);

    /// <summary>Spends the same work as a real check, so an unknown ID answers as slowly as a wrong password.</summary>
    public void Waste(string password) => Derive(password, new byte[SaltBytes], iterations);

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}

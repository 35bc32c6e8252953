using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>
/// Argon2id (one lane) or PBKDF2-SHA256, each with a random 128-bit salt per password. New hashes use the scheme of
/// the settings; stored ones are checked with the scheme and cost they were made with.
/// </summary>
public sealed class PasswordHasher(PasswordScheme scheme, int cost)
{
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public PasswordHasher(ServerSettings settings) : this(SchemeOf(settings), CostOf(settings))
    {
    }

    static PasswordScheme SchemeOf(ServerSettings s) => s.PasswordScheme switch
    {
        PasswordScheme.Argon2idName when s.Argon2MemoryKiB >= 8 && s.Argon2Passes >= 1 => PasswordScheme.Argon2id(s.Argon2MemoryKiB),
        PasswordScheme.Pbkdf2Name when s.Pbkdf2Iterations >= 1 => PasswordScheme.Pbkdf2,
        _ => throw new InvalidOperationException(
            $"Server:PasswordScheme must be \"{PasswordScheme.Argon2idName}\" (Argon2MemoryKiB at least 8, Argon2Passes at least 1) " +
            $"or \"{PasswordScheme.Pbkdf2Name}\" (Pbkdf2Iterations at least 1), not \"{s.PasswordScheme}\""),
    };

    static int CostOf(ServerSettings s) => s.PasswordScheme == PasswordScheme.Pbkdf2Name ? s.Pbkdf2Iterations : s.Argon2Passes;

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Derive(password, salt, scheme, cost), salt, cost, scheme);
    }

    /// <summary>Checks in constant time, with the scheme and cost the hash was made with.</summary>
    public static bool Verify(string password, PasswordHash stored) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Scheme, stored.Iterations), stored.Hash);

    /// <summary>Whether a stored hash is weaker than what the settings ask for now (another scheme, or less cost).</summary>
    public bool NeedsRehash(PasswordHash stored) =>
        stored.Scheme.Name != scheme.Name || stored.Iterations < cost || stored.Scheme.MemoryKiB < scheme.MemoryKiB;

    /// <summary>Spends the same work as a real check, so an unknown ID answers as slowly as a wrong password.</summary>
    public void Waste(string password) => Derive(password, new byte[SaltBytes], scheme, cost);

    static byte[] Derive(string password, byte[] salt, PasswordScheme scheme, int cost)
    {
        if (!scheme.IsArgon2id)
            return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, cost, HashAlgorithmName.SHA256, HashBytes);
        var argon2 = PasswordBasedKeyDerivationAlgorithm.Argon2id(new Argon2Parameters
        {
            DegreeOfParallelism = 1,
            MemorySize = scheme.MemoryKiB,
            NumberOfPasses = cost,
        });
        // The byte form with UTF-8 is what the reference implementation and other servers hash. Callers run this on
        // PasswordWork, which bounds how many runs (and their memory) exist at once.
        return argon2.DeriveBytes(Encoding.UTF8.GetBytes(password), salt, HashBytes);
    }
}

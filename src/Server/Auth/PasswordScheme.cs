using System.Globalization;

namespace PemiLumo.Server.Auth;

/// <summary>
/// How a password hash was made, as stored beside it: "pbkdf2-sha256" (the cost is the iteration count) or
/// "argon2id/m=KiB" (the cost is the number of passes, one lane).
/// </summary>
public readonly record struct PasswordScheme(string Name, int MemoryKiB)
{
    public const string Pbkdf2Name = "pbkdf2-sha256";
    public const string Argon2idName = "argon2id";

    public static PasswordScheme Pbkdf2 => new(Pbkdf2Name, 0);
    public static PasswordScheme Argon2id(int memoryKiB) => new(Argon2idName, memoryKiB);

    public bool IsArgon2id => Name == Argon2idName;

    public override string ToString() => IsArgon2id ? $"{Argon2idName}/m={MemoryKiB.ToString(CultureInfo.InvariantCulture)}" : Name;

    /// <summary>The stored text back as a scheme; an unknown one throws, since no password could ever match it.</summary>
    public static PasswordScheme Parse(string text)
    {
        if (text == Pbkdf2Name)
            return Pbkdf2;
        const string prefix = Argon2idName + "/m=";
        if (text.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var memory) && memory > 0)
            return Argon2id(memory);
        throw new FormatException($"unknown password scheme '{text}'");
    }
}

namespace PemiLumo.Server.Data;

/// <summary>Kinds of membership account; only parents may use the app.</summary>
public static class AccountType
{
    public const string Parent = "PARENT";
    public const string Child = "CHILD";
}

/// <summary>A membership account; <see cref="Sno"/> is given by the store when the account is created.</summary>
public sealed record Account(
    long Sno,
    string LoginId,
    string Name,
    string Email,
    string Birthday,
    string Gender,
    string Type,
    bool Integrated,
    bool Contract,
    PasswordHash Password);

/// <summary>A password hash with its own salt, the scheme that made it and that scheme's cost
/// (iterations of PBKDF2, passes of Argon2id).</summary>
public sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations, PemiLumo.Server.Auth.PasswordScheme Scheme);

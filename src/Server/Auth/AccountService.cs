using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>Creating accounts and checking their passwords, shared by the API and the membership pages.</summary>
public sealed class AccountService(IServerStore store, ServerSettings settings)
{
    readonly PasswordHasher _hasher = new(settings);

    /// <summary>The account when the password is right; null otherwise (after the same work either way).</summary>
    public async Task<Account?> VerifyAsync(string loginId, string password, CancellationToken ct)
    {
        var account = await store.FindAccountAsync(loginId, ct);
        if (account is null)
        {
            _hasher.Waste(password);
            return null;
        }
        if (!PasswordHasher.Verify(password, account.Password))
            return null;
        // Hashes weaker than the settings now ask for are replaced while the password is at hand.
        if (_hasher.NeedsRehash(account.Password))
        {
            var upgraded = _hasher.Hash(password);
            await store.SetPasswordAsync(account.Sno, upgraded, ct);
            account = account with { Password = upgraded };
        }
        return account;
    }

    /// <summary>Creates an integrated parent account with a service contract; null when the ID is taken.</summary>
    public Task<Account?> CreateParentAsync(string loginId, string password, string name, string email, string birthday, string gender,
        CancellationToken ct) =>
        store.CreateAccountAsync(new Account(0, loginId, name, email, birthday, gender, AccountType.Parent,
            Integrated: true, Contract: true, _hasher.Hash(password)), ct);

    public Task<Account?> CreateAsync(NewAccountRequest request, CancellationToken ct) =>
        store.CreateAccountAsync(new Account(0, request.LoginId, request.Name, request.Email, request.Birthday, request.Gender,
            request.Type, request.Integrated, request.Contract, _hasher.Hash(request.Password)), ct);

    public Task SetPasswordAsync(long accountSno, string password, CancellationToken ct) =>
        store.SetPasswordAsync(accountSno, _hasher.Hash(password), ct);

    /// <summary>Creates the demo parent account of the settings unless an account of that ID exists.</summary>
    public async Task EnsureDemoAccountAsync(CancellationToken ct)
    {
        var demo = settings.DemoAccount;
        if (!demo.Enabled || string.IsNullOrEmpty(demo.Id) || await store.FindAccountAsync(demo.Id, ct) is not null)
            return;
        await CreateParentAsync(demo.Id, demo.Password, demo.Name, demo.Email, "", "", ct);
    }
}

/// <summary>A full account description, for accounts of any kind (used by tests and tools).</summary>
public sealed record NewAccountRequest(
    string LoginId, string Password, string Name, string Email, string Type,
    bool Integrated = true, bool Contract = true, string Birthday = "", string Gender = "");
